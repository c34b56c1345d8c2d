using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// One running engine: clock, input, scenes, objects and services. Game code reaches the
/// world of its thread through <see cref="Current"/> (and the static shortcuts built on it),
/// so several worlds can run side by side in tests.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? current;

    /// <summary>The world of this thread.</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is running on this thread.");
    public static World? CurrentOrNull => current;

    private readonly bool rethrow;
    /// <summary>Game code's exceptions are rethrown after logging (test hosts), not only logged.</summary>
    public bool RethrowsExceptions => rethrow;
    private List<Action> nextFrame = new();
    private List<Action> nextFrameNow = new();
    private readonly List<IPointerHandler> pointerHandlers = new();
    private double fixedAccumulator;
    private bool disposed;

    public readonly TimeState Time = new();
    public readonly InputState Input = new();
    public readonly ScreenState Screen = new();
    public readonly Logger Log = new();
    /// <summary>Messages for the player from the engine's services; the game's frame shows them.</summary>
    public readonly Notices Notices = new();
    /// <summary>The development keys work (see <see cref="WorldOptions.DevKeys"/>).</summary>
    public readonly bool DevKeys;
    public readonly SceneManager Scenes;
    public readonly RoutineScheduler Routines;
    public readonly SettingsStore Settings;
    /// <summary>The scene-wide controllers (each game's <c>Instance</c> reads from here).</summary>
    public readonly ControllerRegistry Controllers = new();
    public readonly DataFolder? Files;
    public readonly Rng Random;
    public readonly PhysicsWorld Physics;
    public IPublisherSdk Sdk;
    public IInputSource? InputSource;
    /// <summary>Called once a frame between the late step and the end of the frame (window backend).</summary>
    public Action? Render;

    public bool QuitRequested { get; private set; }
    public bool IsPaused { get; private set; }
    public bool HasFocus { get; private set; } = true;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        if (current is not null && !current.disposed)
            throw new InvalidOperationException("A world is already running on this thread; dispose it first.");
        current = this;
        rethrow = options.RethrowExceptions;
        Log.EchoToStderr = options.LogToStderr;
        Screen.Resize(options.ScreenWidth, options.ScreenHeight);
        if (options.DataFolder is not null)
        {
            Files = new DataFolder(options.DataFolder, Log, Notices, () => Time.RealTimeExact);
            Log.OpenFile(Files.Path);
        }
        DevKeys = options.DevKeys;
        Settings = new SettingsStore(Files);
        Random = new Rng(options.Seed);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Sdk = new LocalPublisherSdk(this);
        Physics = new PhysicsWorld(this);
    }

    public void Dispose()
    {
        if (disposed) return;
        Settings.Save(force: true);
        disposed = true;
        Routines.Clear();
        Log.Dispose();
        if (current == this) current = null;
    }

    // ---- the frame ---------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> unscaled seconds.</summary>
    public void Step(float frameSeconds)
    {
        if (disposed) throw new ObjectDisposedException(nameof(World));
        if (current != this) throw new InvalidOperationException("This world belongs to another thread.");
        var t = Time;
        t.FrameCount++;
        float unscaled = Math.Clamp(frameSeconds, 0f, t.MaximumDeltaTime);
        t.UnscaledDeltaTime = unscaled;
        t.RealTimeExact += unscaled;
        float scaled = unscaled * t.TimeScale;
        t.GameTimeExact += scaled;

        // 1. input
        Input.BeginFrame();
        InputSource?.Sample(t.FrameCount - 1, Input);
        if (InputSource?.QuitRequested == true) QuitRequested = true;
        RunNextFrameActions();

        // 2. fixed steps
        fixedAccumulator += scaled;
        int steps = 0;
        t.InFixedStep = true;
        while (fixedAccumulator + 1e-7 >= t.FixedStep && steps < 8)
        {
            fixedAccumulator -= t.FixedStep;
            steps++;
            t.DeltaTime = t.FixedStep;
            t.FixedTimeExact += t.FixedStep;
            RunPhase(fixedStepList, new FixedStepCall(), runningOnly: true);
            Physics.Step();
        }
        if (steps == 8) fixedAccumulator = 0;
        t.InFixedStep = false;
        t.DeltaTime = scaled;

        // 3. pointer on widgets, then on colliders
        if (Input.PointerDown || Input.PointerUp)
        {
            foreach (var h in pointerHandlers)
                if (h.HandlePointer(Input)) { Input.PointerConsumed = true; break; }
        }
        Physics.DispatchPointer();

        // 4. first frames
        RunPendingStarts();

        // 5. per-frame work
        RunPhase(updateList, new UpdateCall(), runningOnly: true);

        // 6. delayed calls and routines
        Routines.Tick();

        // 7. late work
        RunPhase(lateUpdateList, new LateUpdateCall(), runningOnly: true);

        // 8. render
        Render?.Invoke();

        // 9. end of frame
        EndOfFrame();
    }

    private void RunNextFrameActions()
    {
        if (nextFrame.Count == 0) return;
        (nextFrame, nextFrameNow) = (nextFrameNow, nextFrame);
        foreach (var a in nextFrameNow)
        {
            try { a(); } catch (Exception e) { ReportException(e, null); }
        }
        nextFrameNow.Clear();
    }

    /// <summary>Runs <paramref name="action"/> at the start of the next frame, after input.</summary>
    public void NextFrame(Action action) => nextFrame.Add(action);

    private void EndOfFrame()
    {
        Routines.EndOfFrame();
        RunDestroys();
        CompactDispatch();
        Settings.Save();
        Log.Flush();
        Scenes.ApplyPendingLoad();
    }

    // ---- application notifications -----------------------------------------------------

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        RunPhase(pauseList, new Notification(Callbacks.OnApplicationPause, null, paused), runningOnly: false);
    }

    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        RunPhase(focusList, new Notification(Callbacks.OnApplicationFocus, null, focused), runningOnly: false);
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>The quit notification; the host calls it once as the run ends. Stored settings are flushed.</summary>
    public void NotifyQuit()
    {
        RunPhase(quitList, new Notification(Callbacks.OnApplicationQuit, null, false), runningOnly: false);
        Settings.Save(force: true);
    }

    public void AddPointerHandler(IPointerHandler h) => pointerHandlers.Add(h);
    public void RemovePointerHandler(IPointerHandler h) => pointerHandlers.Remove(h);
}
