using System;
using System.IO;

namespace Engine.Raylib;

/// <summary>
/// raylib has its own F12 screenshot, written into the working directory of the moment the
/// window opened. The window opens from this private folder instead, and whatever raylib drops
/// there is deleted; the host saves F12 screenshots into the data folder itself.
/// </summary>
internal sealed class NativeFolder
{
    private readonly string path = Path.Combine(Path.GetTempPath(), $"circuitsnake-window-{Environment.ProcessId}-{Guid.NewGuid():N}");

    /// <summary>Runs <paramref name="open"/> with this folder as the working directory.</summary>
    public void OpenFrom(Action open)
    {
        string cwd = Environment.CurrentDirectory;
        try
        {
            Directory.CreateDirectory(path);
            Environment.CurrentDirectory = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No private folder (the temporary folder cannot be written): raylib's own files land where they would anyway.
            open();
            return;
        }
        try
        {
            open();
        }
        finally
        {
            Environment.CurrentDirectory = cwd;
        }
    }

    public void Clear()
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(path)) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Delete()
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
