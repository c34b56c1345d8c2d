using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Xunit.Sdk;

namespace Game.Tests.Kit;

/// <summary>
/// Small scenes for the kit behaviours: a main camera and whatever the test adds. The host runs
/// one physics step a frame (0.02 s) unless a test sets another frame time.
/// </summary>
internal static class KitFixture
{
    /// <summary>Camera 10 units above the origin looking straight down (+x right, +z up the screen).</summary>
    public static readonly Pose LookingDown = new(new Vector3(0f, 10f, 0f), MathX.Euler(90f, 0f, 0f));
    /// <summary>Camera 10 units in front of the origin looking along +z.</summary>
    public static readonly Pose LookingAhead = new(new Vector3(0f, 0f, -10f), Quaternion.Identity);

    /// <summary>World units per pixel at depth 10 for the 60° camera on the 960-pixel-high screen.</summary>
    public static readonly float UnitsPerPixelAt10 = 2f * 10f * MathF.Tan(30f * MathX.Deg2Rad) / 960f;

    public readonly record struct Pose(Vector3 Position, Quaternion Rotation);

    public static HeadlessHost Host(Pose camera, Action build, float frameSeconds = 0.02f, int screenWidth = 540, int screenHeight = 960)
    {
        var options = new WorldOptions { RethrowExceptions = true, ScreenWidth = screenWidth, ScreenHeight = screenHeight };
        var host = HeadlessHost.WithScene(_ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.SetPositionAndRotation(camera.Position, camera.Rotation);
            cam.AddComponent<Camera>();
            build();
        }, options);
        host.FrameSeconds = frameSeconds;
        return host;
    }

    public static SceneObject Object(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return o;
    }

    /// <summary>The pixel the main camera shows a world point at.</summary>
    public static Vector2 Screen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            throw new XunitException($"Expected {expected}, got {actual} (tolerance {tolerance}).");
    }

    /// <summary>Turn between two rotations within a tolerance in degrees.</summary>
    public static void Near(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        float angle = MathX.Angle(expected, actual);
        if (angle > degrees) throw new XunitException($"Rotations differ by {angle}°.");
    }

    /// <summary>Every object of the scene has a finite position and rotation.</summary>
    public static void AllFinite(World world)
    {
        var objects = new List<SceneObject>();
        world.Scenes.Active.CollectObjects(objects);
        foreach (var o in objects)
        {
            var p = o.Transform.Position;
            var q = o.Transform.Rotation;
            if (!(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)))
                throw new XunitException($"{o.Name} is at {p}.");
            if (!(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W)))
                throw new XunitException($"{o.Name} has rotation {q}.");
        }
    }
}
