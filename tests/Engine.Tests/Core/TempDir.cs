/*
 * Gives a test its own randomly named folder under the system's temp path and ignores I/O and
 * access errors when deleting it, so that cleanup cannot fail a test.
 */
using System;
using System.IO;

namespace Engine.Tests.Core;

/// <summary>A fresh folder per test, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cs-test-" + Guid.NewGuid().ToString("N"));
    public TempDir() => Directory.CreateDirectory(Path);
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        try
        {
            // Deleting a read-only file fails on Windows.
            foreach (var f in Directory.GetFiles(Path)) System.IO.File.SetAttributes(f, FileAttributes.Normal);
            Directory.Delete(Path, true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
