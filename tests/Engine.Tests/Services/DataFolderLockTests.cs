using System.IO;
using Engine.Tests.Core;
using Xunit;
using static Engine.Tests.Services.SpecialFiles;

namespace Engine.Tests.Services;

/// <summary>One copy per data folder: a lock that is only ever a plain file, and follows its folder.</summary>
public sealed class DataFolderLockTests
{
    private const string Lock = DataFolderLock.FileName;

    public static TheoryData<string, string> NotPlain => new()
    {
        { Fifo, "a FIFO" },
        { Socket, "a socket" },
        { Folder, "a folder" },
        { "link to a file", "a symbolic link" },
        { "link to nothing", "a symbolic link" },
    };

    [FifoTheory]
    [MemberData(nameof(NotPlain))]
    public void A_lock_that_is_not_a_plain_file_is_refused_without_being_opened(string kind, string said)
    {
        using var dir = new TempDir();
        string target = dir.File("precious.txt");
        using var made = kind switch
        {
            "link to a file" => Link(dir.File(Lock), target, "progress\n"),
            "link to nothing" => Link(dir.File(Lock), target, null),
            _ => Make(kind, dir.File(Lock)),
        };
        Within(5, () =>
        {
            using var l = DataFolderLock.Take(dir.Path);
            Assert.Equal(LockOutcome.NotPlain, l.Outcome);
            Assert.False(l.Held);
            Assert.Equal($"cannot take the lock in {dir.Path}: {Lock} is not a plain file ({said})", l.NotPlainMessage);
        });
        // Nothing written through a link: its file keeps what it held, or stays unmade.
        if (kind == "link to a file") Assert.Equal("progress\n", File.ReadAllText(target));
        if (kind == "link to nothing") Assert.False(File.Exists(target));
    }

    private static System.IDisposable? Link(string at, string target, string? content)
    {
        if (content is not null) File.WriteAllText(target, content);
        File.CreateSymbolicLink(at, target);
        return null;
    }

    [Fact]
    public void The_lock_is_taken_once_and_free_again_when_released()
    {
        using var dir = new TempDir();
        using (var first = DataFolderLock.Take(dir.Path))
        {
            Assert.Equal(LockOutcome.Held, first.Outcome);
            using var second = DataFolderLock.Take(dir.Path);
            Assert.Equal(LockOutcome.InUse, second.Outcome);
        }
        using var again = DataFolderLock.Take(dir.Path);
        Assert.Equal(LockOutcome.Held, again.Outcome);
    }

    [Fact]
    public void A_data_folder_deleted_while_held_is_locked_again_before_it_is_written_again()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        using var held = DataFolderLock.Take(data);
        using var w = new World(new WorldOptions { DataFolder = data });
        w.Settings.SetInt("v", 1);
        Assert.True(w.Settings.Save());

        Directory.Delete(data, recursive: true);
        w.Settings.SetInt("v", 2);
        Assert.True(w.Settings.Save());

        // The folder is back, with the game's lock in it: a second copy now finds it taken.
        Assert.Contains("\"v\": 2", File.ReadAllText(System.IO.Path.Combine(data, SettingsStore.FileName)));
        using (var second = DataFolderLock.Take(data)) Assert.Equal(LockOutcome.InUse, second.Outcome);
        Assert.False(held.Lost);
        // The log goes on in the new folder, not in the deleted file.
        w.Log.Info("after the folder came back");
        w.Log.Flush();
        var log = File.ReadAllText(System.IO.Path.Combine(data, Logger.FileName));
        Assert.Contains("was gone: it is made again and locked", log);
        Assert.Contains("after the folder came back", log);
    }

    [Fact]
    public void A_data_folder_another_copy_locked_after_it_was_deleted_is_not_written_and_the_player_is_told_once()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        using var held = DataFolderLock.Take(data);
        using var w = new World(new WorldOptions { DataFolder = data });
        w.Settings.SetInt("v", 1);
        Assert.True(w.Settings.Save());

        // Deleted, and another copy starts on the same path before this one writes again: its
        // lock is the system's lock on the new game.lock, as another process would hold it.
        Directory.Delete(data, recursive: true);
        Directory.CreateDirectory(data);
        var other = new FileStream(System.IO.Path.Combine(data, Lock), FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
        File.WriteAllText(System.IO.Path.Combine(data, SettingsStore.FileName), "{\"v\": 40}");

        for (int v = 2; v <= 4; v++)
        {
            w.Settings.SetInt("v", v);
            Assert.False(w.Settings.Save(force: true));
        }
        Assert.True(held.Lost);
        Assert.Equal("{\"v\": 40}", File.ReadAllText(System.IO.Path.Combine(data, SettingsStore.FileName)));
        Assert.Equal(DataFolderLock.LostReason, w.Files!.Unsaved[SettingsStore.FileName]);
        var notice = Assert.Single(w.Notices.Posted);
        Assert.Contains("another copy of the game is using it", notice);
        Assert.Equal(1, w.Log.Count("Could not write settings.json: another copy of the game is using it", LogLevel.Error));
        // Released by the other copy, the folder still belongs to it: this copy's progress would undo the other's.
        other.Dispose();
        w.Settings.SetInt("v", 5);
        Assert.False(w.Settings.Save(force: true));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_runs_without_the_lock_and_takes_it_once_it_can()
    {
        using var dir = new TempDir();
        // As root permissions stop nothing; a path running through a regular file fails for anyone.
        File.WriteAllText(dir.File("file"), "");
        var data = System.IO.Path.Combine(dir.File("file"), "data");
        using var held = DataFolderLock.Take(data);
        Assert.Equal(LockOutcome.Unwritable, held.Outcome);
        Assert.False(held.Held);

        File.Delete(dir.File("file"));
        using var w = new World(new WorldOptions { DataFolder = data });
        w.Settings.SetInt("v", 1);
        Assert.True(w.Settings.Save());
        Assert.True(held.Held);
        using var second = DataFolderLock.Take(data);
        Assert.Equal(LockOutcome.InUse, second.Outcome);
    }
}
