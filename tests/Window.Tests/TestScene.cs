/*
 * Builds worlds holding one scene and turns them into pictures. Camera, Sun and Shape are called
 * inside a build callback, which Load registers as scene 0 and loads at once. Shoot then runs that
 * world in the shared window until a frame limit, has the last frame written to disk and reads it
 * back. These calls belong on the thread that owns the host, inside a WindowFixture job.
 */
using System;
using System.IO;
using System.Numerics;
using Engine;
using Engine.Raylib;

namespace Window.Tests;

/// <summary>Small scenes for the renderer tests, and running them in the test window.</summary>
internal static class TestScene
{
    /// <summary>
    /// Dark in all channels, so pixel tests can tell a lit shape from empty background.
    /// </summary>
    public static readonly Color Backdrop = new(0.1f, 0.1f, 0.12f);

    /// <summary>
    /// The angles are in degrees. SnakeBodyShaderTests.Project repeats the 60° default, so the two
    /// must change together.
    /// </summary>
    public static Camera Camera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.Transform.Position = position;
        o.Transform.Rotation = MathX.Euler(euler.X, euler.Y, euler.Z);
        var c = o.AddComponent<Camera>();
        c.FieldOfView = fov;
        c.Background = Backdrop;
        return c;
    }

    public static DirectionalLight Sun(Vector3 euler, float ambient = 0.2f)
    {
        var o = new SceneObject("Sun");
        o.Transform.Rotation = MathX.Euler(euler.X, euler.Y, euler.Z);
        var l = o.AddComponent<DirectionalLight>();
        l.Ambient = new Color(ambient, ambient, ambient);
        return l;
    }

    /// <summary>
    /// Each call makes its own material, so a caller can edit the returned renderer's
    /// SharedMaterial without changing another shape.
    /// </summary>
    public static MeshRenderer Shape(Mesh mesh, Vector3 position, Vector3 scale, Color color, string shader = "Lit", string name = "Shape")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(name, shader) { Color = color };
        return r;
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it. The screen size is read from the
    /// host once, here.
    /// </summary>
    public static World Load(WindowHost host, Action<Scene> build)
    {
        var world = new World(new WorldOptions { RethrowExceptions = true, ScreenWidth = host.Width, ScreenHeight = host.Height });
        world.Scenes.SetBuild([new SceneDefinition("Test", build)]);
        world.Scenes.LoadNow(0);
        return world;
    }

    /// <summary>Runs the world for some frames at a fixed frame time with no live input and
    /// returns the last frame. <paramref name="eachFrame"/> runs after every frame.</summary>
    public static PngImage Shoot(WindowHost host, World world, string name, int frames = 3, Action<long>? eachFrame = null,
        IInputSource? input = null)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "shots", name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Removes the picture of an earlier run; otherwise a run that wrote none would pass on a
        // stale file.
        File.Delete(path);
        // The host outlives a single run and its frame index carries on, so the limit is relative:
        // starting at 120 with 3 frames, it is 123. Done returns false throughout, leaving the
        // limit to end the run, and serves only to call eachFrame.
        long first = host.FrameIndex;
        host.Run(world, new SessionOptions
        {
            Input = input ?? new ScriptedInput(),
            FixedFrameTime = true,
            FrameLimit = first + frames,
            ScreenshotPath = path,
            Done = eachFrame is null ? null : () => { eachFrame(host.FrameIndex - first); return false; },
        });
        return PngImage.Load(path);
    }

    /// <summary>A scene, run and shot; the world is disposed afterwards.</summary>
    public static PngImage Shoot(WindowHost host, string name, Action<Scene> build, int frames = 3)
    {
        using var world = Load(host, build);
        return Shoot(host, world, name, frames);
    }
}
