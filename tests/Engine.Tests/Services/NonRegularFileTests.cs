/*
 * Puts a FIFO, a socket, a link to a device or a folder where the engine expects a file, then
 * tries the ways in: the settings load, a save, Read, ReadBounded and KindOf, which tells the
 * kinds apart. They differ in what follows a refusal: the settings load moves the entry to .bad or
 * goes on to a backup, Read logs and returns null, and ReadBounded throws. Opening a FIFO for
 * reading normally waits for a writer, and none comes here, which is why loads, saves and reads of
 * such entries run inside Within.
 */
using System.IO;
using Engine.Tests.Core;
using Xunit;
using static Engine.Tests.Services.SpecialFiles;

namespace Engine.Tests.Services;

/// <summary>
/// Only regular files are read: a FIFO, a socket, a device or a folder at a name the game reads
/// is refused at once, without being opened, and the game goes on as for a damaged file.
/// </summary>
public sealed class NonRegularFileTests
{
    private const string Name = SettingsStore.FileName;

    public static TheoryData<string> Kinds => [Fifo, LinkToFifo, Socket, LinkToDevice];

    [FifoTheory]
    [MemberData(nameof(Kinds))]
    public void The_settings_file_as_something_else_is_kept_aside_and_defaults_are_used(string kind)
    {
        using var dir = new TempDir();
        using var made = Make(kind, dir.File(Name));
        Within(5, () =>
        {
            using var w = new World(new WorldOptions { DataFolder = dir.Path });
            Assert.Empty(w.Settings.Keys);
            Assert.True(w.Log.Contains($"{Name} could not be used (it is {Said(kind)}, not a regular file); kept as {Name}.bad", LogLevel.Error));
            // Kept as it was (moved, never opened), and the settings are written as a file again.
            Assert.True(File.Exists(dir.File(Name + ".bad")));
            // The move must take the link itself and not its target, so both link kinds are still
            // links under the new name. Following links here would report the target's kind
            // instead.
            Assert.Equal(kind == LinkToFifo || kind == LinkToDevice ? EntryKind.Link : kind == Fifo ? EntryKind.Pipe : EntryKind.Socket,
                DataFolder.KindOf(dir.File(Name + ".bad"), followLinks: false));
            w.Settings.SetInt("v", 5);
            Assert.True(w.Settings.Save());
            // Links are not followed, so this passes only if the name holds a file of its own and
            // not a link to one.
            Assert.Equal(EntryKind.File, DataFolder.KindOf(dir.File(Name), followLinks: false));
        });
    }

    /// <summary>
    /// Number 0 is the file itself and n its nth backup. With fifoAt 1 the file is missing, backup
    /// 1 is a FIFO and backup 2 holds v = 2, so the value read tells which version was used.
    /// </summary>
    [FifoTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_FIFO_among_the_file_and_its_backups_is_passed_over_for_the_next_good_one(int fifoAt)
    {
        using var dir = new TempDir();
        static string NameOf(int n) => n == 0 ? Name : DataFolder.BackupName(Name, n);
        // Nothing before the FIFO, one good version right after it.
        Assert.True(MakeFifo(dir.File(NameOf(fifoAt))));
        File.WriteAllText(dir.File(NameOf(fifoAt + 1)), $"{{\"v\": {fifoAt + 1}}}");
        Within(5, () =>
        {
            using var w = new World(new WorldOptions { DataFolder = dir.Path });
            Assert.Equal(fifoAt + 1, w.Settings.GetInt("v"));
            Assert.True(w.Log.Contains($"{NameOf(fifoAt)} could not be used (it is a FIFO, not a regular file)", LogLevel.Error));
            Assert.Contains(SavedFile.RestoredNotice, w.Notices.Posted);
        });
    }

    [FifoFact]
    public void A_FIFO_put_where_a_file_is_written_is_replaced_by_the_file_without_being_opened()
    {
        using var dir = new TempDir();
        Within(5, () =>
        {
            // The World has to come before the FIFO: a load that met the FIFO would move it aside,
            // and the save would then find the name free.
            using var w = new World(new WorldOptions { DataFolder = dir.Path });
            // Appears after the load: the write looks at what it replaces to keep it as a backup.
            Assert.True(MakeFifo(dir.File(Name)));
            w.Settings.SetInt("v", 3);
            Assert.True(w.Settings.Save());
            Assert.Equal(EntryKind.File, DataFolder.KindOf(dir.File(Name)));
            Assert.Contains("\"v\": 3", File.ReadAllText(dir.File(Name)));
            Assert.False(File.Exists(dir.File(Name + ".1"))); // a FIFO is no backup
        });
    }

    [FifoTheory]
    [MemberData(nameof(Kinds))]
    public void Read_of_any_other_file_logs_it_as_unreadable(string kind)
    {
        using var dir = new TempDir();
        using var made = Make(kind, dir.File("save.json"));
        // This logger has no file open, so its lines are kept in memory only and the folder holds
        // just the entry under test.
        var log = new Logger();
        var folder = new DataFolder(dir.Path, log);
        Within(5, () =>
        {
            Assert.Null(folder.Read("save.json"));
            Assert.True(log.Contains($"Could not read save.json: it is {Said(kind)}, not a regular file", LogLevel.Error));
            Assert.True(folder.Exists("save.json")); // left where it is: the owner decides
        });
    }

    /// <summary>
    /// ReadBounded is tried with a folder as well, which the list for the settings load and Read
    /// leaves out.
    /// </summary>
    public static TheoryData<string> ReadBoundedKinds => [Fifo, LinkToFifo, Socket, LinkToDevice, Folder];

    [FifoTheory]
    [MemberData(nameof(ReadBoundedKinds))]
    public void ReadBounded_refuses_anything_but_a_regular_file_without_opening_it(string kind)
    {
        using var dir = new TempDir();
        using var made = Make(kind, dir.File("replay.txt"));
        Within(5, () =>
        {
            // Assert.Throws wants exactly IOException, so a FileNotFoundException would fail here.
            // The message is the reason alone, without the file's name; Read puts the name in
            // front of the same words.
            var e = Assert.Throws<IOException>(() => DataFolder.ReadBounded(dir.File("replay.txt"), 1024));
            Assert.Equal($"it is {Said(kind)}, not a regular file", e.Message);
        });
    }

    [Fact]
    public void ReadBounded_takes_a_regular_file_and_a_link_to_one()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("a.txt"), "1 key A\n");
        File.CreateSymbolicLink(dir.File("b.txt"), dir.File("a.txt"));
        Assert.Equal("1 key A\n", DataFolder.ReadBounded(dir.File("a.txt"), 1024));
        Assert.Equal("1 key A\n", DataFolder.ReadBounded(dir.File("b.txt"), 1024));
        // A missing file has an exception type of its own, so a caller can tell it from an entry
        // that is refused.
        Assert.Throws<FileNotFoundException>(() => DataFolder.ReadBounded(dir.File("missing.txt"), 1024));
    }

    [FifoFact]
    public void KindOf_tells_every_kind_apart_with_and_without_following_links()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("file"), "");
        Directory.CreateDirectory(dir.File("folder"));
        File.CreateSymbolicLink(dir.File("to-file"), dir.File("file"));
        File.CreateSymbolicLink(dir.File("to-folder"), dir.File("folder"));
        // A link to nothing has two answers: None when it is followed, Link when it is not.
        File.CreateSymbolicLink(dir.File("dangling"), dir.File("nothing"));
        Assert.True(MakeFifo(dir.File("fifo")));
        using var socket = Make(Socket, dir.File("socket"));

        (string, EntryKind, EntryKind)[] cases =
        [
            // name, followed, not followed
            ("file", EntryKind.File, EntryKind.File),
            ("folder", EntryKind.Folder, EntryKind.Folder),
            ("to-file", EntryKind.File, EntryKind.Link),
            ("to-folder", EntryKind.Folder, EntryKind.Link),
            ("dangling", EntryKind.None, EntryKind.Link),
            ("fifo", EntryKind.Pipe, EntryKind.Pipe),
            ("socket", EntryKind.Socket, EntryKind.Socket),
            ("nothing", EntryKind.None, EntryKind.None),
            (System.IO.Path.Combine("file", "below"), EntryKind.None, EntryKind.None),
        ];
        // The last case runs on below a regular file: such a path counts as None and must not
        // throw.
        foreach (var (name, followed, own) in cases)
        {
            Assert.True(followed == DataFolder.KindOf(dir.File(name)), $"{name} followed");
            Assert.True(own == DataFolder.KindOf(dir.File(name), followLinks: false), $"{name} not followed");
        }
        // The system's own device is used because making a device node normally needs special
        // rights.
        Assert.Equal(EntryKind.Device, DataFolder.KindOf("/dev/null"));
    }
}
