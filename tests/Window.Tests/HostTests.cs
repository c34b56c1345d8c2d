using System.Numerics;
using Engine;
using Xunit;
using static Raylib_cs.Raylib;

namespace Window.Tests;

/// <summary>What the window host hands the world: live pointer positions, screen size, audio state.</summary>
[Collection("Window")]
public sealed class HostTests(WindowFixture window)
{
    [WindowFact]
    public void Live_pointer_and_screen_use_the_engines_bottom_left_origin()
    {
        var (pointer, size, height) = window.Run(host =>
        {
            using var world = TestScene.Load(host, _ => TestScene.Camera(new Vector3(0, 0, -5), Vector3.Zero));
            SetMousePosition(100, 200);
            var live = host.LiveInput;
            TestScene.Shoot(host, world, "pointer", frames: 2, input: live);
            return (world.Input.PointerPosition, new Vector2(world.Screen.Width, world.Screen.Height), host.Height);
        });
        Assert.Equal(new Vector2(540, 960), size);
        Assert.Equal(new Vector2(100, height - 200), pointer);
    }

    [WindowFact]
    public void Sound_plays_or_stays_silent_with_one_warning()
    {
        var (available, warnings, playing) = window.Run(host =>
        {
            using var world = TestScene.Load(host, _ =>
            {
                var o = new SceneObject("Speaker");
                var src = o.AddComponent<AudioSource>();
                src.Clip = AudioSynth.Tone("Beep", 440, 0.5f);
                src.PlayOnAwake = true;
            });
            TestScene.Shoot(host, world, "audio", frames: 3);
            TestScene.Shoot(host, world, "audio", frames: 2);
            return (world.Audio.DeviceAvailable, world.Log.Count("No audio device", LogLevel.Warning),
                world.FindObjectOfType<AudioSource>()!.IsPlaying);
        });
        // A machine with a sound card plays; Xvfb has none, which must cost one warning and nothing else.
        Assert.Equal(available ? 0 : 1, warnings);
        Assert.True(playing);
    }

    [WindowFact]
    public void Resizing_the_window_resizes_the_screen_and_the_layout()
    {
        var green = new Color(0.15f, 0.8f, 0.3f);
        var (img, screen) = window.Run(host =>
        {
            SetWindowSize(720, 600);
            try
            {
                using var world = TestScene.Load(host, _ =>
                {
                    TestScene.Camera(new Vector3(0, 0, -5), Vector3.Zero);
                    TestScene.Shape(Primitives.Cube, Vector3.Zero, Vector3.One, Color.White, "Unlit");
                    UI.Image(UI.Canvas().Transform, "Bar", UILayout.TopStrip(160), green);
                });
                // Start at the old size: the host must notice the change itself.
                world.Screen.Resize(540, 960);
                var shot = TestScene.Shoot(host, world, "resized", frames: 4);
                return (shot, new Vector2(world.Screen.Width, world.Screen.Height));
            }
            finally
            {
                // Later tests expect the usual size; a couple of frames let the window settle.
                SetWindowSize(540, 960);
                using var settle = TestScene.Load(host, _ => { });
                TestScene.Shoot(host, settle, "restored", frames: 2);
            }
        });
        Assert.Equal(new Vector2(720, 600), screen);
        Assert.Equal((720, 600), (img.Width, img.Height));
        // Canvas scale min(720/1080, 600/1920): a 160-unit bar is 50 px high across the whole width.
        Assert.True(img.At(5, 20).Near(green) && img.At(714, 20).Near(green) && img.At(360, 60).Near(TestScene.Backdrop),
            $"bar corners {img.At(5, 20)} {img.At(714, 20)}, below {img.At(360, 60)}");
        // The cube stays square on a wider window: the projection follows the aspect.
        int wide = img.Count(0, 300, 720, 1, p => p.Near(Color.White, 8));
        int tall = img.Count(360, 0, 1, 600, p => p.Near(Color.White, 8));
        Assert.InRange(wide, tall - 3, tall + 3);
    }
}
