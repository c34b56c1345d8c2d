using System;
using System.IO;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The window's size and position between runs, in a settings store of its own ("settings.json"
/// of the folder given), under "WindowX", "WindowY", "WindowWidth" and "WindowHeight". The last
/// windowed geometry is kept: a run that ends in fullscreen stores the size it had before.
/// A stored position that no monitor shows any more is not used. The store fails like the game's
/// own files, with no notices to post: a folder that is a link (it leads into some other folder),
/// is not a folder or cannot be made is not used, and one line on stderr says so; the window then
/// opens at its default size and nothing of it is kept.
/// </summary>
internal sealed class WindowPlacement
{
    public const string XKey = "WindowX", YKey = "WindowY", WidthKey = "WindowWidth", HeightKey = "WindowHeight";
    private const int MinSize = 160, MaxSize = 8192;
    private readonly SettingsStore store;
    private int x, y, width, height;
    private bool known;

    public WindowPlacement(string folder)
    {
        // Its lines go to stderr: the window has no world yet whose log could take them.
        var log = new Logger { EchoToStderr = true };
        if (Unusable(folder) is { } why)
        {
            log.Warning($"The window's size and place are not kept: {DataFolder.ShortPath(Path.GetFullPath(folder))} {why}");
            store = new SettingsStore(null);
        }
        else store = new SettingsStore(new DataFolder(folder, log));
    }

    /// <summary>The store's own folder is in memory only (it could not be used).</summary>
    public bool InMemory => store.File is null;

    private static string? Unusable(string folder)
    {
        var kind = DataFolder.KindOf(folder, followLinks: false);
        if (kind == EntryKind.Link) return "is a link";
        if (kind is not (EntryKind.None or EntryKind.Folder or EntryKind.Unknown)) return $"is {DataFolder.KindText(kind)}, not a folder";
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e is DirectoryNotFoundException or UnauthorizedAccessException ? "cannot be made" : $"cannot be made: {e.Message.Replace(folder, "it", StringComparison.Ordinal)}";
        }
    }

    /// <summary>The stored size, when there is a sound one.</summary>
    public bool TryStoredSize(out int w, out int h)
    {
        w = store.GetInt(WidthKey);
        h = store.GetInt(HeightKey);
        return w is >= MinSize and <= MaxSize && h is >= MinSize and <= MaxSize;
    }

    /// <summary>Moves the open window to the stored position if a monitor shows its top-left corner.</summary>
    public void RestorePosition()
    {
        if (!store.HasKey(XKey) || !store.HasKey(YKey)) return;
        int px = store.GetInt(XKey), py = store.GetInt(YKey);
        for (int m = 0; m < GetMonitorCount(); m++)
        {
            var at = GetMonitorPosition(m);
            if (px >= at.X && py >= at.Y && px < at.X + GetMonitorWidth(m) && py < at.Y + GetMonitorHeight(m))
            {
                SetWindowPosition(px, py);
                return;
            }
        }
    }

    /// <summary>Takes the window's geometry unless it is fullscreen or minimised; the host calls it every frame.</summary>
    public void Track()
    {
        if (IsWindowFullscreen() || IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode) || IsWindowMinimized()) return;
        var p = GetWindowPosition();
        (x, y, width, height, known) = ((int)p.X, (int)p.Y, GetScreenWidth(), GetScreenHeight(), true);
    }

    public void Save()
    {
        if (!known) return;
        store.SetInt(XKey, x);
        store.SetInt(YKey, y);
        store.SetInt(WidthKey, Math.Clamp(width, MinSize, MaxSize));
        store.SetInt(HeightKey, Math.Clamp(height, MinSize, MaxSize));
        store.Save(force: true);
    }
}
