using System;
using System.IO;
using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>
/// What every game fixture shares: a data folder of its own (new for each fixture, so tests can
/// run in parallel), settings stored there before the first launch, a headless host started
/// (and restarted) on that folder, and both thrown away on dispose. A derived fixture says how
/// its host is built and ends its own constructor with <see cref="FirstStart"/>.
/// </summary>
public abstract class GameFixture : IDisposable
{
    public readonly string DataDir;
    public HeadlessHost Host = null!;

    protected GameFixture(string folderPrefix, Action<SettingsStore>? stored)
    {
        DataDir = Path.Combine(Path.GetTempPath(), folderPrefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        if (stored is not null)
        {
            // A run of its own writes the settings, as an earlier launch of the game would have.
            using var w = new World(new WorldOptions { DataFolder = DataDir });
            stored(w.Settings);
        }
    }

    /// <summary>The development keys work at the next <see cref="Start"/> (the game's --dev); tests press them.</summary>
    public bool DevKeys = true;

    /// <summary>The options every launch uses: this fixture's folder, exceptions thrown at the test.</summary>
    protected WorldOptions LaunchOptions => new() { DataFolder = DataDir, RethrowExceptions = true, DevKeys = DevKeys };

    /// <summary>A new host on <see cref="LaunchOptions"/>, with its first scene loaded.</summary>
    protected abstract HeadlessHost Launch();

    /// <summary>Runs once a launch has its host: the frames the fixture's game needs to be ready.</summary>
    protected virtual void AfterLaunch() { }

    /// <summary>Starts (or restarts) the game, like launching the program; what was saved stays.</summary>
    public void Start()
    {
        Host?.Dispose();
        Host = Launch();
        AfterLaunch();
    }

    /// <summary>The first launch; a launch that fails still removes the folder, as no test will dispose it.</summary>
    protected void FirstStart()
    {
        try { Start(); }
        catch
        {
            Dispose();
            throw;
        }
    }

    public World World => Host.World;
    public SettingsStore Settings => Host.World.Settings;

    /// <summary>Where the main camera shows a world point, in window pixels.</summary>
    public static Vector2 Screen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Taps the middle of a screen widget, as a player would.</summary>
    public void TapUi(Component widget)
    {
        World.Canvases.LayoutAll();
        var r = widget.Owner.GetComponent<RectTransform>()!.GetScreenRect();
        Host.Tap(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public void Dispose()
    {
        Host?.Dispose();
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
