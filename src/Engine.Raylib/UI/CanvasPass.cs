using System;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The screen UI on top of everything: canvases back to front, each one's graphics in draw
/// order. Engine rectangles have a bottom-left origin; raylib's 2D space is top-left, so y
/// flips here.
/// </summary>
internal sealed class CanvasPass
{
    private readonly GpuResources gpu;

    public CanvasPass(GpuResources gpu) => this.gpu = gpu;

    public void Draw(World world, long frame)
    {
        var canvases = world.Canvases.InDrawOrder;
        int height = world.Screen.Height;
        for (int c = 0; c < canvases.Count; c++)
        {
            var graphics = canvases[c].Graphics;
            for (int i = 0; i < graphics.Count; i++)
            {
                var g = graphics[i];
                if (!g.Enabled || !g.Alive) continue;
                var r = g.ScreenRect;
                var box = new Rectangle(r.X, height - r.Y - r.Height, r.Width, r.Height);
                var color = GlMath.ToRl(g.DisplayColor);
                switch (g)
                {
                    case UIImage img:
                        float radius = img.CornerRadius * MathF.Min(g.PixelScale.X, g.PixelScale.Y);
                        gpu.Ui.Rect(box, radius, color, gpu.Textures.Get(img.Texture, frame));
                        break;
                    case UIText text when text.Label.Length > 0:
                        gpu.Text.Draw(text.Label, text.FontSize * g.PixelScale.Y, text.Alignment, box, color, wrap: true);
                        break;
                }
            }
        }
    }
}
