/*
 * Maps engine textures to GPU copies, each held in an Entry with the version, filter and wrap last
 * applied. Get uploads or refreshes as needed and stamps the entry with the caller's frame; Sweep
 * compares those stamps with its own frame, so both must count on the same clock. A swept texture
 * is uploaded afresh by its next Get. Handles should be fetched again for each use, since Sweep
 * and Dispose delete the GPU texture behind them.
 */
using System;
using System.Collections.Generic;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// Engine textures on the GPU: uploaded on first use, rewritten in place when
/// <see cref="Texture2D.Version"/> moves, released when unused for a while. The engine stores
/// rows bottom first, which is also GL's order, so mesh texture coordinates need no flip.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const long ReleaseAfterFrames = 600;
    /// <summary>
    /// Keys compare by identity, so two textures with equal pixels get separate entries. The map
    /// also keeps each key alive until it is swept or disposed.
    /// </summary>
    private readonly Dictionary<Texture2D, Entry> textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list for Sweep, empty between calls and reused to avoid allocating.
    /// </summary>
    private readonly List<Texture2D> stale = new();

    private sealed class Entry
    {
        public RlTexture Gpu;
        public int Version;
        public TextureFilter Filter;
        public TextureWrap Wrap;
        public long LastUsedFrame;
    }

    /// <summary>raylib's 1 × 1 white texture, for untextured drawing.</summary>
    public static RlTexture White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public RlTexture Get(Texture2D? texture, long frame)
    {
        if (texture is null) return White;
        if (!textures.TryGetValue(texture, out var e))
        {
            e = new Entry { Version = texture.Version };
            // The pixels need pinning only during the upload, because GL takes its own copy.
            fixed (byte* p = texture.Pixels)
            {
                uint id;
                using (NativeTime.Measure()) id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                e.Gpu = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            Apply(e, texture);
            textures.Add(texture, e);
        }
        else
        {
            if (e.Version != texture.Version)
            {
                // The rewrite uses the size recorded at first upload, so the pixel array must
                // still cover that width and height.
                fixed (byte* p = texture.Pixels)
                    using (NativeTime.Measure()) UpdateTexture(e.Gpu, p);
                e.Version = texture.Version;
            }
            // Checked apart from the version, so changing only the filter or wrap does not resend
            // pixels.
            if (e.Filter != texture.Filter || e.Wrap != texture.Wrap) Apply(e, texture);
        }
        e.LastUsedFrame = frame;
        return e.Gpu;
    }

    private static void Apply(Entry e, Texture2D t)
    {
        e.Filter = t.Filter;
        e.Wrap = t.Wrap;
        using var native = NativeTime.Measure();
        SetTextureFilter(e.Gpu, t.Filter == Engine.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        SetTextureWrap(e.Gpu, t.Wrap == Engine.TextureWrap.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
    }

    public void Sweep(long frame)
    {
        // Keys are gathered first so the map is not changed while being walked. An entry last used
        // at frame 100 survives a sweep at 700 and goes at 701.
        foreach (var (t, e) in textures)
            if (frame - e.LastUsedFrame > ReleaseAfterFrames) stale.Add(t);
        foreach (var t in stale)
        {
            UnloadTexture(textures[t].Gpu);
            textures.Remove(t);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        // White is never stored in the map, so raylib's own default texture is not unloaded here.
        foreach (var e in textures.Values) UnloadTexture(e.Gpu);
        textures.Clear();
    }
}
