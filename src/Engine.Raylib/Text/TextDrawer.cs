using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// Lays out and draws text with the embedded font: alignment in a box (or around a point),
/// word wrap, several lines. Two atlases (small and large) keep every size sharp. Coordinates
/// are raylib's: pixels from the top left, y down. Allocates nothing per call.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    private const float LineAdvance = 1.15f;
    private readonly FontAtlas small, large;
    private readonly List<(int start, int length, float width)> lines = new();

    public TextDrawer(byte[] ttf)
    {
        small = new FontAtlas(ttf, 40);
        large = new FontAtlas(ttf, 128);
    }

    public FontAtlas AtlasFor(float px) => px <= small.BaseSize * 1.15f ? small : large;

    /// <summary>Draws text inside a box (top-left origin), aligned, wrapped to the box width when <paramref name="wrap"/>.</summary>
    public void Draw(ReadOnlySpan<char> text, float px, TextAnchor alignment, Rectangle box, RlColor color, bool wrap)
    {
        if (text.IsEmpty || px < 1f || color.A == 0) return;
        var atlas = AtlasFor(px);
        float scale = px / atlas.BaseSize;
        BreakLines(atlas, text, scale, wrap ? box.Width : float.PositiveInfinity);
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float step = MathF.Round(px * LineAdvance);
        float top = row switch
        {
            0 => box.Y,
            1 => box.Y + box.Height * 0.5f - ((lines.Count - 1) * step + (atlas.Baseline - atlas.CapTop) * px) * 0.5f - atlas.CapTop * px,
            _ => box.Y + box.Height - (lines.Count - 1) * step - px,
        };
        top = MathF.Round(top);
        for (int i = 0; i < lines.Count; i++)
        {
            var (start, length, width) = lines[i];
            float x = column switch
            {
                0 => box.X,
                1 => box.X + (box.Width - width) * 0.5f,
                _ => box.X + box.Width - width,
            };
            DrawLine(atlas, text.Slice(start, length), MathF.Round(x), top + i * step, scale, color);
        }
    }

    /// <summary>Draws text placed around a point (world labels): the alignment says which part of the text sits on it.</summary>
    public void DrawAt(ReadOnlySpan<char> text, float px, TextAnchor alignment, Vector2 point, RlColor color) =>
        Draw(text, px, alignment, new Rectangle(point.X, point.Y, 0, 0), color, wrap: false);

    private void BreakLines(FontAtlas atlas, ReadOnlySpan<char> text, float scale, float maxWidth)
    {
        lines.Clear();
        int lineStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            Wrap(atlas, text, lineStart, i - lineStart, scale, maxWidth);
            lineStart = i + 1;
        }
    }

    // Greedy word wrap of one paragraph; a word longer than the box stays on its own line.
    private void Wrap(FontAtlas atlas, ReadOnlySpan<char> text, int start, int length, float scale, float maxWidth)
    {
        var para = text.Slice(start, length);
        float full = Width(atlas, para, scale);
        if (full <= maxWidth + 0.5f)
        {
            lines.Add((start, length, full));
            return;
        }
        int lineStart = 0, lastBreak = -1;
        for (int i = 0; i <= para.Length; i++)
        {
            bool end = i == para.Length;
            if (!end && para[i] != ' ') continue;
            float w = Width(atlas, para[lineStart..i], scale);
            if (w > maxWidth && lastBreak > lineStart)
            {
                lines.Add((start + lineStart, lastBreak - lineStart, Width(atlas, para[lineStart..lastBreak], scale)));
                lineStart = lastBreak + 1;
                w = Width(atlas, para[lineStart..i], scale);
            }
            if (end) lines.Add((start + lineStart, i - lineStart, w));
            lastBreak = i;
        }
    }

    private static float Width(FontAtlas atlas, ReadOnlySpan<char> s, float scale)
    {
        float w = 0;
        for (int i = 0; i < s.Length; i++)
            w += atlas.Advance(atlas.Glyph(Codepoint(s, ref i))) * scale;
        return w;
    }

    private static void DrawLine(FontAtlas atlas, ReadOnlySpan<char> s, float x, float y, float scale, RlColor color)
    {
        var texture = atlas.Font.Texture;
        for (int i = 0; i < s.Length; i++)
        {
            int cp = Codepoint(s, ref i);
            int g = atlas.Glyph(cp);
            if (cp != ' ')
            {
                ref readonly var src = ref atlas.Source(g);
                var dst = new Rectangle(x + atlas.OffsetX(g) * scale, y + atlas.OffsetY(g) * scale, src.Width * scale, src.Height * scale);
                DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, color);
            }
            x += atlas.Advance(g) * scale;
        }
    }

    private static int Codepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            return char.ConvertToUtf32(c, s[++i]);
        return c;
    }

    public void Dispose()
    {
        small.Dispose();
        large.Dispose();
    }
}
