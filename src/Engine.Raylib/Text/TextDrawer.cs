using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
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
    // Laid-out labels, dropped with their label.
    private readonly ConditionalWeakTable<LabelText, TextLayout> layouts = new();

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
        float step = MathF.Round(px * LineAdvance);
        float top = MathF.Round(LineTop(atlas, alignment, box.Y, box.Height, px));
        for (int i = 0; i < lines.Count; i++)
        {
            var (start, length, width) = lines[i];
            float x = LineX(alignment, box.X, box.Width, width);
            DrawLine(atlas, text.Slice(start, length), MathF.Round(x), top + i * step, scale, color);
        }
    }

    /// <summary>Draws text placed around a point (world labels): the alignment says which part of the text sits on it.</summary>
    public void DrawAt(ReadOnlySpan<char> text, float px, TextAnchor alignment, Vector2 point, RlColor color) =>
        Draw(text, px, alignment, new Rectangle(point.X, point.Y, 0, 0), color, wrap: false);

    /// <summary>
    /// Draws a label like <see cref="Draw(ReadOnlySpan{char}, float, TextAnchor, Rectangle, RlColor, bool)"/>, laying it
    /// out only when its characters, size, alignment or box size changed since its last draw.
    /// </summary>
    public void Draw(LabelText label, float px, TextAnchor alignment, Rectangle box, RlColor color, bool wrap)
    {
        if (label.Length == 0 || px < 1f || color.A == 0) return;
        if (!layouts.TryGetValue(label, out var layout))
        {
            layout = new TextLayout();
            layouts.Add(label, layout);
        }
        float wrapWidth = wrap ? box.Width : float.PositiveInfinity;
        if (!layout.Matches(label.Version, px, alignment, wrapWidth, box.Width, box.Height))
        {
            var atlas = AtlasFor(px);
            float scale = px / atlas.BaseSize;
            var text = label.Chars;
            BreakLines(atlas, text, scale, wrapWidth);
            layout.Begin(label.Version, px, alignment, wrapWidth, box.Width, box.Height, atlas);
            for (int i = 0; i < lines.Count; i++)
            {
                var (start, length, width) = lines[i];
                layout.AddLine(LineX(alignment, 0f, box.Width, width), LineTop(atlas, alignment, 0f, box.Height, px), i * MathF.Round(px * LineAdvance));
                float x = 0f;
                var s = text.Slice(start, length);
                for (int k = 0; k < s.Length; k++)
                {
                    int cp = Codepoint(s, ref k);
                    int g = atlas.Glyph(cp);
                    if (cp != ' ') layout.AddGlyph(g, x + atlas.OffsetX(g) * scale, atlas.OffsetY(g) * scale);
                    x += atlas.Advance(g) * scale;
                }
            }
        }
        layout.Draw(box.X, box.Y, color);
    }

    /// <summary>Draws a world label around a point, laid out again only when it changed.</summary>
    public void DrawAt(LabelText label, float px, TextAnchor alignment, Vector2 point, RlColor color) =>
        Draw(label, px, alignment, new Rectangle(point.X, point.Y, 0, 0), color, wrap: false);

    private float LineTop(FontAtlas atlas, TextAnchor alignment, float y, float height, float px)
    {
        float step = MathF.Round(px * LineAdvance);
        return ((int)alignment / 3) switch
        {
            0 => y,
            1 => y + height * 0.5f - ((lines.Count - 1) * step + (atlas.Baseline - atlas.CapTop) * px) * 0.5f - atlas.CapTop * px,
            _ => y + height - (lines.Count - 1) * step - px,
        };
    }

    private static float LineX(TextAnchor alignment, float x, float width, float lineWidth) => ((int)alignment % 3) switch
    {
        0 => x,
        1 => x + (width - lineWidth) * 0.5f,
        _ => x + width - lineWidth,
    };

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
        using var native = NativeTime.Measure();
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
