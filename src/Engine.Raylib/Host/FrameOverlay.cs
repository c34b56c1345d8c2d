/*
 * Keeps the last 120 frame durations in a ring buffer and draws them as two lines of text above a
 * bar graph. The window host calls Record and then Draw each frame; recording goes on while the
 * overlay is hidden, so the graph already has its history when it is shown.
 */
using System;
using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>The F3 overlay: frame time, frames per second and a graph of the last frames
/// (the green line is 60 fps).</summary>
internal sealed class FrameOverlay
{
    private const int History = 120;
    private readonly float[] times = new float[History];
    private readonly char[] buffer = new char[64];
    private int next;

    public bool Visible;

    public void Record(float seconds)
    {
        times[next] = seconds;
        next = (next + 1) % History;
    }

    public void Draw(GpuResources gpu, int drawCalls)
    {
        if (!Visible) return;
        float sum = 0, worst = 0;
        for (int i = 0; i < History; i++) { sum += times[i]; worst = MathF.Max(worst, times[i]); }
        float avg = sum / History;

        const int x = 8, y = 8, w = 244, h = 96;
        gpu.Ui.Begin();
        gpu.Ui.Rect(new Rectangle(x, y, w, h), 10, new RlColor(0, 0, 0, 170), TextureCache.White);
        int n = Format(avg * 1000f, " ms  ", 1);
        n += Format(avg > 0 ? 1f / avg : 0f, " fps", 0, n);
        gpu.Text.Draw(buffer.AsSpan(0, n), 20, TextAnchor.UpperLeft, new Rectangle(x + 10, y + 8, w - 20, 24), RlColor.White, false);
        n = Format(worst * 1000f, " ms worst  ", 1);
        n += Format(drawCalls, " meshes", 0, n);
        gpu.Text.Draw(buffer.AsSpan(0, n), 16, TextAnchor.UpperLeft, new Rectangle(x + 10, y + 32, w - 20, 20), new RlColor(200, 200, 200, 255), false);
        gpu.Ui.End();

        // Bars: 1 px per frame, 33 ms full height.
        const int gx = x + 10, gy = y + h - 8, gh = 34;
        using var native = NativeTime.Measure();
        for (int i = 0; i < History; i++)
        {
            // After a Record, next points at the oldest entry, so starting there puts the oldest
            // frame on the left and the newest on the right.
            float t = times[(next + i) % History];
            // A frame of 16.7 ms gives 17 px, half of gh, which is where the 60 fps line lies.
            // Longer frames are capped at 34 px.
            int bh = (int)MathF.Min(gh, t / 0.0333f * gh);
            var c = t > 1f / 55f ? new RlColor(255, 120, 90, 255) : new RlColor(120, 200, 255, 255);
            DrawRectangle(gx + i * 2, gy - bh, 2, bh, c);
        }
        DrawLine(gx, gy - gh / 2, gx + History * 2, gy - gh / 2, new RlColor(90, 230, 120, 200));
    }

    /// <summary>
    /// Writes at offset at and returns only the characters added, so callers sum the results: 16.7
    /// with " ms  " returns 9, and the next piece starts at 9.
    /// </summary>
    private int Format(float value, string suffix, int decimals, int at = 0)
    {
        var span = buffer.AsSpan(at);
        value.TryFormat(span, out int written, decimals == 0 ? "0" : "0.0", CultureInfo.InvariantCulture);
        suffix.AsSpan().CopyTo(span[written..]);
        return written + suffix.Length;
    }
}
