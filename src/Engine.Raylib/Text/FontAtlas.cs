using System;
using System.Collections.Generic;
using System.IO;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The embedded TTF rasterised once at one pixel size, with mipmaps so it scales down cleanly,
/// and its glyph metrics copied out so text can be measured and laid out without native calls.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    public const string ResourceName = "Engine.Raylib.Fonts.DejaVuSans-Bold.ttf";

    public readonly Font Font;
    public readonly int BaseSize;
    private readonly Dictionary<int, int> index = new();
    private readonly Rectangle[] source;
    private readonly float[] offsetX, offsetY, advance;
    private readonly int fallback;

    /// <summary>Top of capital letters and the baseline, as fractions of the size below the line top.</summary>
    public readonly float CapTop, Baseline;

    public FontAtlas(byte[] ttf, int baseSize)
    {
        BaseSize = baseSize;
        int[] codepoints = Codepoints();
        Font = LoadFontFromMemory(".ttf", ttf, baseSize, codepoints, codepoints.Length);
        if (Font.GlyphCount == 0 || Font.Texture.Id == 0) throw new InvalidOperationException("The embedded font could not be loaded.");
        var tex = Font.Texture;
        GenTextureMipmaps(ref tex);
        SetTextureFilter(tex, Raylib_cs.TextureFilter.Trilinear);
        Font = Font with { Texture = tex };

        int n = Font.GlyphCount, pad = Font.GlyphPadding;
        source = new Rectangle[n];
        offsetX = new float[n];
        offsetY = new float[n];
        advance = new float[n];
        for (int i = 0; i < n; i++)
        {
            var r = Font.Recs[i];
            var g = Font.Glyphs[i];
            source[i] = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            offsetX[i] = g.OffsetX - pad;
            offsetY[i] = g.OffsetY - pad;
            advance[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            index[g.Value] = i;
        }
        fallback = index.TryGetValue('?', out int q) ? q : 0;
        int h = Glyph('H');
        CapTop = (offsetY[h] + pad) / baseSize;
        Baseline = (offsetY[h] + pad + Font.Recs[h].Height) / baseSize;
    }

    public static byte[] LoadEmbedded()
    {
        using var s = typeof(FontAtlas).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"Missing font resource {ResourceName}.");
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>Glyph slot of a code point; unknown ones draw as '?'.</summary>
    public int Glyph(int codepoint) => index.TryGetValue(codepoint, out int i) ? i : fallback;

    public ref readonly Rectangle Source(int glyph) => ref source[glyph];
    public float OffsetX(int glyph) => offsetX[glyph];
    public float OffsetY(int glyph) => offsetY[glyph];
    public float Advance(int glyph) => advance[glyph];

    // Printable ASCII, Latin-1, and the punctuation, arrows and symbols game text uses.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x2713, 0x2714, 0x2715, 0x2716, 0x25B6, 0x25C0, 0x2764, 0x26A1, 0x2212, 0x221E]);
        return list.ToArray();
    }

    public void Dispose() => UnloadFont(Font);
}
