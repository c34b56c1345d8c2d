/*
 * Renders small scenes in the shared window and judges them by counting pixels. Inside window.Run
 * a test builds a scene, takes a shot and projects the world positions of interest through the
 * main camera; it has to do so there, because the world is disposed when the callback returns. The
 * image and the projected points come back out, and the assertions look for the expected colours
 * around those points.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Window.Tests;

/// <summary>World labels, sprites and particles: drawn at their projected place, facing the camera.</summary>
[Collection("Window")]
public sealed class BillboardAndLabelTests(WindowFixture window)
{
    [WindowFact]
    public void Labels_sit_on_their_object_and_those_behind_the_camera_are_skipped()
    {
        var (img, at) = window.Run(host =>
        {
            using var world = TestScene.Load(host, _ =>
            {
                TestScene.Camera(new Vector3(0, 0, -5), Vector3.Zero);
                var label = new SceneObject("Label");
                label.Transform.Position = new Vector3(-1, 1.5f, 0);
                label.AddComponent<TextMesh>().Text = "LABEL";
                label.GetComponent<TextMesh>()!.FontSize = 90;
                // Behind the camera: projected naively it would land mirrored on the screen.
                var behind = new SceneObject("Behind");
                behind.Transform.Position = new Vector3(1, -1.5f, -10);
                behind.AddComponent<TextMesh>().Text = "BEHIND";
                behind.GetComponent<TextMesh>()!.FontSize = 90;
            });
            var shot = TestScene.Shoot(host, world, "labels");
            return (shot, Camera.Main!.WorldToScreenPoint(new Vector3(-1, 1.5f, 0)));
        });
        // Screen points count Y upward from the bottom, image rows downward from the top, so Y is
        // flipped before it is used as a row.
        int x = (int)at.X, y = img.Height - (int)at.Y;
        // A box of 160 × 60 pixels centred on the projected point.
        int near = img.Count(x - 80, y - 30, 160, 60, p => p.Brightness > 600);
        int all = img.Count(0, 0, img.Width, img.Height, p => p.Brightness > 600);
        Assert.True(near > 200, $"{near} text pixels around the label at ({x}, {y})");
        // Equal counts mean that no bright pixel lies outside the box, so the scene's background
        // has to stay dark.
        Assert.Equal(all, near);
    }

    [WindowFact]
    public void Sprites_and_particles_face_a_turned_camera()
    {
        var magenta = new Color(1f, 0f, 1f);
        var yellow = new Color(1f, 0.9f, 0.1f);
        var (img, sprite, burst) = window.Run(host =>
        {
            using var world = TestScene.Load(host, _ =>
            {
                // Turned on two axes, so a quad left facing along the world's axes would be seen
                // at an angle.
                TestScene.Camera(new Vector3(2, 1, -5), new Vector3(10, -20, 0));
                var s = new SceneObject("Sprite");
                s.Transform.Position = new Vector3(-1f, 0, 0);
                var sr = s.AddComponent<SpriteRenderer>();
                sr.Color = magenta;
                sr.Size = new Vector2(1.2f, 1.2f);
                var fx = new SceneObject("Sparks");
                fx.Transform.Position = new Vector3(1f, 0, 0);
                var pe = fx.AddComponent<ParticleEffect>();
                pe.StartColor = yellow;
                pe.BurstCount = 80;
                // With no steady emission, the 80 particles of the burst are the only ones. Their
                // 5 s life and the disabled fade keep them at full colour when the shot is taken.
                pe.Rate = 0;
                pe.StartSpeed = 0.6f;
                pe.StartSize = 0.35f;
                pe.Lifetime = 5;
                pe.FadeOut = false;
            });
            // Five frames give the burst time to appear and spread a little, yet it stays near its
            // origin at this low speed.
            var shot = TestScene.Shoot(host, world, "billboards", frames: 5);
            var cam = Camera.Main!;
            return (shot, cam.WorldToScreenPoint(new Vector3(-1f, 0, 0)), cam.WorldToScreenPoint(new Vector3(1f, 0, 0)));
        });
        // AtScreen takes the screen point as it is, whereas Count below works in image rows and
        // needs the flipped Y.
        Assert.True(img.AtScreen(sprite.X, sprite.Y).Near(magenta, 8), $"sprite centre {img.AtScreen(sprite.X, sprite.Y)}");
        int bx = (int)burst.X, by = img.Height - (int)burst.Y;
        // The bounds are loose enough for blended yellow edges, and the sprite's magenta fails
        // them because it has no green.
        int sparks = img.Count(bx - 90, by - 90, 180, 180, p => p.R > 150 && p.G > 130 && p.B < 110);
        Assert.True(sparks > 300, $"{sparks} spark pixels around ({bx}, {by})");
    }
}
