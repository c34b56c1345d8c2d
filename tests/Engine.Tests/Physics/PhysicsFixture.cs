/*
 * Builds small scenes in code for the physics tests and notes what their objects are told. Host
 * makes the world from a callback, Object places something in it, and Box, Sphere and Record
 * attach components to that object. Recorders handed one list append to it in call order, so a
 * test can compare the reports of several objects as a single sequence.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Writes the trigger and pointer reports it gets into a shared log as "label what other".</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// Has no usable value until Record assigns it, so a Recorder added by hand needs a list before
    /// its first logged report.
    /// </summary>
    public List<string> Log = null!;
    public string Label = "";
    public Action<Collider>? OnEnter;
    /// <summary>Leave trigger reports out of the log.</summary>
    public bool PointerOnly;

    public override void OnTriggerEnter(Collider other)
    {
        if (!PointerOnly) Log.Add($"{Label} enter {other.Name}");
        // Runs even with PointerOnly set, because that flag silences the log alone.
        OnEnter?.Invoke(other);
    }
    public override void OnTriggerStay(Collider other) { if (!PointerOnly) Log.Add($"{Label} stay {other.Name}"); }
    public override void OnTriggerExit(Collider other) { if (!PointerOnly) Log.Add($"{Label} exit {other.Name}"); }
    public override void OnPointerDown() => Log.Add($"{Label} down");
    public override void OnPointerUp() => Log.Add($"{Label} up");
}

internal static class PhysicsFixture
{
    /// <summary>A host stepping exactly one fixed step per frame.</summary>
    public static HeadlessHost Host(Action<Scene> build)
    {
        var host = HeadlessHost.WithScene(build);
        host.FrameSeconds = 0.02f;
        return host;
    }

    public static SceneObject Object(string name, Vector3 position, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        return o;
    }

    public static BoxCollider Box(SceneObject o, Vector3 size, bool trigger = false)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(SceneObject o, float radius, bool trigger = false)
    {
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public static Recorder Record(SceneObject o, List<string> log, string? label = null, bool pointerOnly = false)
    {
        var r = o.AddComponent<Recorder>();
        r.Log = log;
        // Two recorders on one object write the same text unless a label tells them apart.
        r.Label = label ?? o.Name;
        r.PointerOnly = pointerOnly;
        return r;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance)
    {
        // A distance equal to the tolerance still passes.
        if (Vector3.Distance(expected, actual) > tolerance)
            throw new Xunit.Sdk.XunitException($"Expected {expected}, got {actual} (tolerance {tolerance}).");
    }
}
