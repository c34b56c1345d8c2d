/*
 * Turns PNG bytes into pixels that tests can probe by position, by region or by number of colours.
 * Decode walks the chunks, joins and inflates the compressed data and hands it to Unfilter, which
 * rebuilds each row and widens it to four bytes per pixel. The constructor is private, so an image
 * comes only from Decode, directly or through Load, and is just read afterwards. Rgb is the value
 * the lookups return, with the colour checks the assertions need.
 */
using System;
using System.Buffers.Binary;
using System.IO;
using System.IO.Compression;

namespace Window.Tests;

/// <summary>A decoded 8-bit RGB or RGBA PNG (what raylib writes), rows from the top.</summary>
public sealed class PngImage
{
    public readonly int Width, Height;
    /// <summary>
    /// Four bytes per pixel in R, G, B, A order, so pixel (x, y) starts at (y * Width + x) * 4.
    /// </summary>
    private readonly byte[] rgba;

    private PngImage(int w, int h, byte[] rgba)
    {
        Width = w;
        Height = h;
        this.rgba = rgba;
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < 8 || file[1] != 'P' || file[2] != 'N' || file[3] != 'G') throw new InvalidDataException("not a PNG");
        int pos = 8, width = 0, height = 0, channels = 0;
        // The compressed stream may be split over several IDAT chunks at any byte, so the pieces
        // are joined before inflating.
        var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]}") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Length, type and CRC take 12 bytes besides the data; the CRC is skipped unchecked.
            pos += 12 + len;
        }
        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int w, int h, int ch)
    {
        int stride = w * ch;
        var cur = new byte[stride];
        // Stays all zero for the first row, which has no row above it.
        var prev = new byte[stride];
        var outp = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Each row is one filter byte plus stride bytes: with w = 2 and ch = 3, rows start at
            // 0, 7 and 14.
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left bytes, 0 outside the image. The left one must already
                // be rebuilt, so the row runs left to right.
                int a = i >= ch ? cur[i - ch] : 0, b = prev[i], c = i >= ch ? prev[i - ch] : 0;
                // The cast wraps modulo 256, as PNG filters require: 250 + 10 gives 4.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                });
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                outp[o] = cur[x * ch];
                outp[o + 1] = cur[x * ch + 1];
                outp[o + 2] = cur[x * ch + 2];
                outp[o + 3] = ch == 4 ? cur[x * ch + 3] : (byte)255;
            }
            (cur, prev) = (prev, cur);
        }
        return outp;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties prefer a, then b. For a = 10, b = 20, c = 12, p is 18 and the distances are 8, 2
        // and 6, so b wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>The pixel at (x, y), y from the top.</summary>
    public Rgb At(int x, int y)
    {
        // A point outside the image reads the nearest edge pixel instead of failing.
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int o = (y * Width + x) * 4;
        return new Rgb(rgba[o], rgba[o + 1], rgba[o + 2]);
    }

    /// <summary>The pixel at an engine screen point (origin bottom left).</summary>
    public Rgb AtScreen(float x, float y) => At((int)x, Height - 1 - (int)y);

    /// <summary>Pixels in a box (top-left origin) that satisfy a test.</summary>
    public int Count(int x0, int y0, int w, int h, Func<Rgb, bool> test)
    {
        // The box is cut to the image first, so clamping in At cannot count an edge pixel twice.
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
                if (test(At(x, y))) n++;
        return n;
    }

    public int DistinctColors()
    {
        var set = new System.Collections.Generic.HashSet<int>();
        // Alpha is left out, so pixels that differ only there count as one colour.
        for (int i = 0; i < rgba.Length; i += 4) set.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return set.Count;
    }
}

/// <summary>One pixel, 0..255 per channel.</summary>
public readonly record struct Rgb(int R, int G, int B)
{
    public int Max => Math.Max(R, Math.Max(G, B));
    public int Brightness => R + G + B;

    /// <summary>Within <paramref name="tolerance"/> per channel of an engine colour.</summary>
    public bool Near(Engine.Color c, int tolerance = 24) =>
        Math.Abs(R - c.R * 255) <= tolerance && Math.Abs(G - c.G * 255) <= tolerance && Math.Abs(B - c.B * 255) <= tolerance;

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}";
}
