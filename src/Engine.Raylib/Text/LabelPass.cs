using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// World texts drawn flat on the screen at the projection of their object's position, far ones
/// first. Labels behind the camera are skipped. Font pixels = FontSize × canvas scale × the
/// object's scale, so labels grow with the window like the screen UI.
/// </summary>
internal sealed class LabelPass
{
    private readonly GpuResources gpu;
    private readonly List<LabelItem> labels = new();

    public LabelPass(GpuResources gpu) => this.gpu = gpu;

    public void Draw(World world, Camera camera)
    {
        var texts = world.Components<TextMesh>();
        if (texts.Count == 0) return;
        int height = world.Screen.Height;
        float canvasScale = Canvas.ScaleFor(world.Screen.Width, height, Canvas.DefaultReference);
        labels.Clear();
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (!t.IsVisible || t.Color.A <= 0f) continue;
            var p = camera.WorldToScreenPoint(t.Transform.Position);
            if (p.Z <= camera.NearClip) continue;
            labels.Add(new LabelItem { Text = t, Point = new Vector2(p.X, height - p.Y), Depth = p.Z });
        }
        labels.Sort(LabelItem.BackToFront);
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            var t = l.Text;
            float px = t.FontSize * canvasScale * MathF.Abs(t.Transform.LossyScale.Y);
            gpu.Text.DrawAt(t.Label, px, t.Alignment, l.Point, GlMath.ToRl(t.Color));
        }
    }
}
