using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The desktop window: opens it, then runs worlds in it one at a time. Each frame it passes
/// window changes to the world (size, focus, minimise), steps the world with the real frame
/// time (or a fixed one for replays), and the world's render step draws through
/// <see cref="Renderer"/>. Host keys: F12 saves a screenshot into the data folder, F3 shows
/// frame times, F11 toggles fullscreen (borderless, at the monitor's size). Every world run ends
/// with its quit notification. With <see cref="WindowOptions.Letterbox"/> a landscape window shows
/// the world in a portrait column; with a placement folder the window keeps its size and position.
/// </summary>
public sealed class WindowHost : IDisposable
{
    internal const TraceLogLevel NativeLogLevel = TraceLogLevel.Warning;
    private readonly GpuResources gpu;
    private readonly RaylibAudioOutput? audio;
    private readonly string audioProblem = "";
    private readonly GamepadRumble rumble = new();
    private readonly FrameOverlay overlay = new();
    private readonly NativeFolder nativeFolder = new();
    private int targetFps = int.MinValue;
    private readonly WindowPlacement? placement;
    private readonly bool letterboxed;
    private int screenshotCount;
    private bool disposed;

    /// <summary>Opens the window. Throws <see cref="WindowUnavailableException"/> when there is no display.</summary>
    public WindowHost(WindowOptions? options = null)
    {
        options ??= new WindowOptions();
        if (!DisplayProbe.Available(out string why)) throw new WindowUnavailableException(why);
        SetTraceLogLevel(options.VerboseNativeLog ? TraceLogLevel.Info : NativeLogLevel);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Multisample) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        letterboxed = options.Letterbox;
        int width = options.Width, height = options.Height;
        if (options.PlacementFolder is { } folder)
        {
            placement = new WindowPlacement(folder);
            if (options.RestorePlacement && placement.TryStoredSize(out int w, out int h)) (width, height) = (w, h);
        }
        nativeFolder.OpenFrom(() => InitWindow(width, height, options.Title));
        if (!IsWindowReady())
        {
            nativeFolder.Delete();
            throw new WindowUnavailableException("the window or its OpenGL context could not be created");
        }
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(160, 160);
        if (options.RestorePlacement) placement?.RestorePosition();
        try
        {
            gpu = new GpuResources();
        }
        catch
        {
            CloseWindow();
            nativeFolder.Delete();
            throw;
        }
        Renderer = new SceneRenderer(gpu);
        if (options.Audio)
        {
            audio = RaylibAudioOutput.TryOpen(out audioProblem);
        }
        else audioProblem = "audio is off for this run";
    }

    public SceneRenderer Renderer { get; }
    /// <summary>Frames drawn since the window opened; replay and recording frame numbers.</summary>
    public long FrameIndex { get; private set; }
    /// <summary>Stopwatch ticks of the last <see cref="Frame"/>, and of them the ticks inside raylib's drawing and presenting calls.</summary>
    internal long LastFrameTicks { get; private set; }
    internal long LastNativeTicks { get; private set; }
    /// <summary>Frames go out back to back whatever frame rate the world asks for (benchmarks).</summary>
    internal bool Unthrottled { get; set; }
    /// <summary>The F3 overlay is shown.</summary>
    internal bool OverlayVisible { get => overlay.Visible; set => overlay.Visible = value; }
    /// <summary>The live mouse, touch and keyboard.</summary>
    public RaylibInput LiveInput { get; } = new();
    public RaylibAudioOutput? Audio => audio;
    public int Width => GetScreenWidth();
    public int Height => GetScreenHeight();
    /// <summary>The part of the window the world draws in and sees (all of it unless letterboxed).</summary>
    internal Letterbox Area => Letterbox.For(GetScreenWidth(), GetScreenHeight(), letterboxed);

    /// <summary>World options with the window's size (worlds must know their screen before their scenes build).</summary>
    public WorldOptions WorldOptions(string? dataFolder, int seed, bool devKeys = false) => new()
    {
        DataFolder = dataFolder,
        Seed = seed,
        DevKeys = devKeys,
        LogToStderr = true,
        ScreenWidth = Math.Max(1, Area.Width),
        ScreenHeight = Math.Max(1, Area.Height),
    };

    /// <summary>Runs a world in the window until the window closes or the session's end condition holds.</summary>
    public SessionEnd Run(World world, SessionOptions session)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Connect(world, session);
        SessionEnd end;
        try
        {
            end = Loop(world, session);
        }
        finally
        {
            audio?.StopAll();
            rumble.Stop();
        }
        world.NotifyQuit();
        Disconnect(world);
        return end;
    }

    /// <summary>Hands the world the window: renderer, audio, rumble and input (<see cref="Run"/> does this first).</summary>
    internal void Connect(World world, SessionOptions session)
    {
        Renderer.Attach(world);
        if (audio is not null) world.Audio.Output = audio;
        else world.Audio.ReportNoDevice(audioProblem);
        world.Haptics.Rumble = rumble;
        world.InputSource = new HostFrameInput(session.Input ?? LiveInput, this);
        SyncWindow(world);
    }

    internal void Disconnect(World world)
    {
        Renderer.Detach();
        world.Audio.Output = world.Audio.Recording;
        world.Haptics.Rumble = null;
        world.InputSource = null;
    }

    private SessionEnd Loop(World world, SessionOptions session)
    {
        while (true)
            if (Frame(world, session) is { } end) return end;
    }

    /// <summary>
    /// One window frame of a connected world: window changes, input, the world's step and render,
    /// the overlay, the present. Null while the session goes on. Times itself into
    /// <see cref="LastFrameTicks"/> and <see cref="LastNativeTicks"/>.
    /// </summary>
    internal SessionEnd? Frame(World world, SessionOptions session)
    {
        long start = Stopwatch.GetTimestamp(), native = NativeTime.Ticks;
        var end = FrameBody(world, session);
        LastFrameTicks = Stopwatch.GetTimestamp() - start;
        LastNativeTicks = NativeTime.Ticks - native;
        return end;
    }

    private SessionEnd? FrameBody(World world, SessionOptions session)
    {
        if (WindowShouldClose() || session.StopRequested?.Invoke() == true)
        {
            if (session.ScreenshotPath is not null) RedrawAndCapture(session.ScreenshotPath);
            return SessionEnd.Closed;
        }
        SyncWindow(world);
        LiveInput.Poll();
        HostKeys(out bool screenshot);
        SetFrameRate(Unthrottled ? 0 : world.Time.TargetFrameRate);

        float dt = session.FixedFrameTime ? session.FixedFrameSeconds : FrameSeconds();
        placement?.Track();
        using (NativeTime.Measure()) BeginDrawing();
        var area = Area;
        bool boxed = !area.IsWholeWindow(GetScreenWidth(), GetScreenHeight());
        if (boxed)
            using (NativeTime.Measure()) area.Begin(GetScreenHeight());
        world.Step(dt);
        if (boxed)
            using (NativeTime.Measure()) Letterbox.End(GetScreenWidth(), GetScreenHeight());
        FrameIndex++;
        overlay.Record(GetFrameTime());
        overlay.Draw(gpu, Renderer.MeshDrawCalls);

        SessionEnd? end = null;
        if (session.FrameLimit is { } limit && FrameIndex >= limit) end = SessionEnd.FrameLimit;
        else if (world.QuitRequested) end = SessionEnd.QuitRequested;
        else if (session.EscapeEnds && world.Input.GetKeyDown(Key.Escape)) end = SessionEnd.Escape;
        else if (session.Done?.Invoke() == true) end = SessionEnd.Done;

        if (screenshot)
            using (NativeTime.Measure()) SaveScreenshot(world, session);
        if (end is SessionEnd.FrameLimit or SessionEnd.QuitRequested && session.ScreenshotPath is { } path)
            using (NativeTime.Measure()) Capture(path, world);
        using (NativeTime.Measure()) EndDrawing();
        if (screenshot) nativeFolder.Clear();
        audio?.Update();
        return end;
    }

    // The first frame has no measured duration yet; assume a normal one.
    private static float FrameSeconds()
    {
        float t = GetFrameTime();
        return t > 0f ? t : 1f / 60f;
    }

    private void SetFrameRate(int fps)
    {
        if (fps == targetFps) return;
        targetFps = fps;
        SetTargetFPS(Math.Max(0, fps));
    }

    private void SyncWindow(World world)
    {
        var area = Area;
        LiveInput.Origin = area.PointerOrigin(GetScreenHeight());
        int w = area.Width, h = area.Height;
        bool minimised = IsWindowMinimized();
        if (w > 0 && h > 0 && (w != world.Screen.Width || h != world.Screen.Height)) world.Screen.Resize(w, h);
        world.SetPaused(minimised);
        world.SetFocus(IsWindowFocused());
    }

    private void HostKeys(out bool screenshot)
    {
        screenshot = LiveInput.WentDown(KeyboardKey.F12);
        if (LiveInput.WentDown(KeyboardKey.F3)) overlay.Visible = !overlay.Visible;
        // Borderless at the monitor's own size: a true fullscreen would switch the monitor to the window's odd portrait mode.
        if (LiveInput.WentDown(KeyboardKey.F11)) ToggleBorderlessWindowed();
    }

    private void SaveScreenshot(World world, SessionOptions session)
    {
        string? folder = world.Files?.Path ?? session.ScreenshotFolder;
        if (folder is null) return;
        string name = string.Create(CultureInfo.InvariantCulture, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}-{++screenshotCount}.png");
        string path = Path.Combine(folder, name);
        if (ScreenCapture.SavePng(path)) world.Log.Info($"Screenshot saved: {path}");
        else world.Log.Warning($"Screenshot could not be saved: {path}");
    }

    private static void Capture(string path, World world)
    {
        if (!ScreenCapture.SavePng(path)) world.Log.Error($"Screenshot could not be saved: {path}");
    }

    // After a close request the last frame is gone; draw the current state once more to save it.
    private void RedrawAndCapture(string path)
    {
        BeginDrawing();
        var area = Area;
        bool boxed = !area.IsWholeWindow(GetScreenWidth(), GetScreenHeight());
        if (boxed) area.Begin(GetScreenHeight());
        Renderer.Draw();
        if (boxed) Letterbox.End(GetScreenWidth(), GetScreenHeight());
        ScreenCapture.SavePng(path);
        EndDrawing();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        placement?.Save();
        audio?.Dispose();
        gpu.Dispose();
        CloseWindow();
        nativeFolder.Delete();
    }
}
