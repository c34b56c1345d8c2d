using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// One label laid out: its lines' offsets in the box and each glyph's quad relative to its
/// line, for the label version, size, alignment and box size it was made for. Drawing it only
/// places the quads at the box's position, rounded to pixels as a fresh layout would be.
/// </summary>
internal sealed class TextLayout
{
    private struct Line
    {
        public float X, Top, Offset;
        public int FirstGlyph, GlyphCount;
    }

    private struct Quad
    {
        public Rectangle Source;
        public float X, Y, Width, Height;
    }

    private readonly List<Line> lines = new();
    private readonly List<Quad> quads = new();
    private FontAtlas? atlas;
    private int version = -1;
    private float px, wrapWidth, boxWidth, boxHeight;
    private TextAnchor alignment;
    private float scale;

    public bool Matches(int version, float px, TextAnchor alignment, float wrapWidth, float boxWidth, float boxHeight) =>
        atlas is not null && this.version == version && this.px == px && this.alignment == alignment
        && this.wrapWidth.Equals(wrapWidth) && this.boxWidth == boxWidth && this.boxHeight == boxHeight;

    public void Begin(int version, float px, TextAnchor alignment, float wrapWidth, float boxWidth, float boxHeight, FontAtlas atlas)
    {
        this.version = version;
        this.px = px;
        this.alignment = alignment;
        this.wrapWidth = wrapWidth;
        this.boxWidth = boxWidth;
        this.boxHeight = boxHeight;
        this.atlas = atlas;
        scale = px / atlas.BaseSize;
        lines.Clear();
        quads.Clear();
    }

    /// <summary>A line at <paramref name="x"/> and <paramref name="top"/> in the box (unrounded), <paramref name="offset"/> below the first.</summary>
    public void AddLine(float x, float top, float offset) =>
        lines.Add(new Line { X = x, Top = top, Offset = offset, FirstGlyph = quads.Count });

    /// <summary>A glyph of the last line, <paramref name="x"/> and <paramref name="y"/> from the line's pen position.</summary>
    public void AddGlyph(int glyph, float x, float y)
    {
        ref readonly var src = ref atlas!.Source(glyph);
        quads.Add(new Quad { Source = src, X = x, Y = y, Width = src.Width * scale, Height = src.Height * scale });
        var span = CollectionsMarshal.AsSpan(lines);
        span[^1].GlyphCount++;
    }

    public void Draw(float boxX, float boxY, RlColor color)
    {
        var texture = atlas!.Font.Texture;
        using var native = NativeTime.Measure();
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float x = MathF.Round(boxX + line.X), y = MathF.Round(boxY + line.Top) + line.Offset;
            for (int k = line.FirstGlyph; k < line.FirstGlyph + line.GlyphCount; k++)
            {
                var q = quads[k];
                DrawTexturePro(texture, q.Source, new Rectangle(x + q.X, y + q.Y, q.Width, q.Height), Vector2.Zero, 0f, color);
            }
        }
    }
}
