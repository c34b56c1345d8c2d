using System;
using System.IO;
using System.Text;

namespace Engine;

/// <summary>
/// The persistent data folder of a build: whole-file text read, atomic write, exists, delete.
/// File names are plain names inside the folder; anything that would leave it is refused.
/// </summary>
public sealed class DataFolder
{
    private readonly Logger log;

    public DataFolder(string path, Logger log)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
    }

    public string Path { get; }

    /// <summary>The platform's per-user application data folder for a build.</summary>
    public static string DefaultFor(string build)
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return System.IO.Path.Combine(root, "CircuitSnake", build);
    }

    /// <summary>Full path of a file in the folder. Throws for names with folders or "..".</summary>
    public string PathOf(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName != System.IO.Path.GetFileName(fileName) || fileName is "." or ".."
            || fileName.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"Not a plain file name: '{fileName}'", nameof(fileName));
        return System.IO.Path.Combine(Path, fileName);
    }

    public bool Exists(string fileName) => File.Exists(PathOf(fileName));

    /// <summary>The file's text, or null when it is missing or cannot be read (logged).</summary>
    public string? Read(string fileName)
    {
        var p = PathOf(fileName);
        try
        {
            return File.Exists(p) ? File.ReadAllText(p, Encoding.UTF8) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not read {fileName}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Writes the whole file atomically: a temporary file is written and flushed, then renamed
    /// over the old one. On failure the old file stays as it was and false is returned (logged).
    /// </summary>
    public bool Write(string fileName, string text)
    {
        var p = PathOf(fileName);
        var tmp = p + ".tmp";
        try
        {
            Directory.CreateDirectory(Path);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            File.Move(tmp, p, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not write {fileName}: {e.Message}");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception) { /* leave it */ }
            return false;
        }
    }

    public bool Delete(string fileName)
    {
        var p = PathOf(fileName);
        try
        {
            if (File.Exists(p)) File.Delete(p);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not delete {fileName}: {e.Message}");
            return false;
        }
    }

    /// <summary>Moves an unreadable file aside as "name.bad" (replacing an older one).</summary>
    public void SetAside(string fileName)
    {
        var p = PathOf(fileName);
        try
        {
            if (File.Exists(p)) File.Move(p, p + ".bad", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not set {fileName} aside: {e.Message}");
        }
    }
}
