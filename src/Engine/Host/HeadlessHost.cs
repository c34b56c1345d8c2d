using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Runs a build without a window: fixed frame duration, scripted input. Tests build a scene
/// (or a small fixture), step it and look at the state, the log and recorded feedback.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public readonly World World;
    public readonly ScriptedInput Input;
    public float FrameSeconds = 1f / 60f;
    private bool quitNotified;

    public HeadlessHost(IReadOnlyList<SceneDefinition>? build = null, WorldOptions? options = null, IInputSource? input = null)
    {
        World = new World(options ?? new WorldOptions { RethrowExceptions = true });
        Input = input as ScriptedInput ?? new ScriptedInput();
        World.InputSource = input ?? Input;
        if (build is not null) World.Scenes.SetBuild(build);
    }

    /// <summary>A host with one scene built by <paramref name="builder"/>, loaded at once.</summary>
    public static HeadlessHost WithScene(Action<Scene> builder, WorldOptions? options = null)
    {
        var host = new HeadlessHost([new SceneDefinition("Test", builder)], options);
        host.Load(0);
        return host;
    }

    public void Load(int buildIndex) => World.Scenes.LoadNow(buildIndex);

    /// <summary>Index of the frame the next <see cref="Step"/> runs (replay frame numbers).</summary>
    public long NextFrame => World.Time.FrameCount;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(FrameSeconds);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f)));

    /// <summary>Steps until <paramref name="done"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    // Pointer helpers: events land on the next frame.
    public void PointerDown(float x, float y) => Input.Down(NextFrame, x, y);
    public void PointerMove(float x, float y) => Input.Move(NextFrame, x, y);
    public void PointerUp(float x, float y) => Input.Up(NextFrame, x, y);
    public void PressKey(Key k) => Input.Key(NextFrame, k);

    /// <summary>Press and release on one spot over two frames.</summary>
    public void Tap(float x, float y)
    {
        PointerDown(x, y);
        Step();
        PointerUp(x, y);
        Step();
    }

    /// <summary>Press, move over <paramref name="frames"/> frames, release; steps through it all.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Input.Drag(NextFrame, from, to, frames);
        Step(frames + 2);
    }

    /// <summary>The quit notification, once.</summary>
    public void Quit()
    {
        if (quitNotified) return;
        quitNotified = true;
        World.NotifyQuit();
    }

    public string DumpState() => StateDump.Write(World);

    public void Dispose() => World.Dispose();
}
