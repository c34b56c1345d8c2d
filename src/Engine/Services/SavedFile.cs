using System;

namespace Engine;

/// <summary>How a <see cref="SavedFile"/> write went.</summary>
public enum SaveOutcome
{
    /// <summary>The new text is on disk.</summary>
    Saved,
    /// <summary>The write failed for a reason not seen since the last success: worth a log line.</summary>
    Failed,
    /// <summary>The write failed again for the same reason, or waits for its retry time.</summary>
    StillFailing,
    /// <summary>Nothing was written: something is stored that no load has read yet.</summary>
    NotLoaded,
}

/// <summary>
/// One file of progress that survives crashes, kills and bad contents. Every write keeps the
/// three previous good versions ("name.1" newest … "name.3"). Loading takes the file if it
/// passes the owner's check; otherwise it is kept as "name.bad" and the newest backup that
/// passes is restored (logged, and the player gets a notice). When the folder cannot be
/// written, play goes on: writes are retried at most every <see cref="RetrySeconds"/>, the log
/// names each new reason once, and the player is told once per session. While no
/// <see cref="Load"/> has run, a write goes only where nothing is stored yet: what is on disk
/// has not been seen, and may be all the player has.
/// </summary>
public sealed class SavedFile
{
    public const int BackupCount = 3;
    public const double RetrySeconds = 10;
    public const string RestoredNotice = "Progress restored from a backup";

    private readonly DataFolder folder;
    private readonly Func<string, string?> check;
    private string? failReason;
    private double failedAt = double.NegativeInfinity;
    private FileStamp? known;
    private bool refusedUnloaded;

    /// <param name="check">Null when the text is usable, else why it is not ("not valid JSON: …").</param>
    public SavedFile(DataFolder folder, string name, Func<string, string?> check)
    {
        folder.PathOf(name);
        this.folder = folder;
        this.check = check;
        Name = name;
    }

    public string Name { get; }
    public DataFolder Folder => folder;
    /// <summary>Where the last load's text came from: 0 the file itself, 1..3 a backup, -1 nothing usable.</summary>
    public int LoadedFrom { get; private set; } = -1;
    /// <summary>The last load found an unusable file (and kept it aside).</summary>
    public bool FoundBad { get; private set; }
    /// <summary>Why the last write failed, while it keeps failing.</summary>
    public string? FailReason => failReason;
    /// <summary>A write failed less than <see cref="RetrySeconds"/> ago: the next one waits (unless forced).</summary>
    public bool WaitingToRetry => failReason is not null && folder.Now - failedAt < RetrySeconds;
    /// <summary>A previous save is on disk (what a failed write leaves in place).</summary>
    public bool HasPrevious => folder.Exists(Name);
    /// <summary>The file was taken, restored from a backup, kept aside or found absent: writes may replace it.</summary>
    public bool Loaded { get; private set; }

    /// <summary>
    /// The usable text: the file, else the newest usable backup (written back as the file), else
    /// null. Every unusable file on the way is kept under a ".bad" name, never deleted.
    /// </summary>
    public string? Load()
    {
        var log = folder.Log;
        folder.RemoveLeftoverTemps(Name);
        LoadedFrom = -1;
        FoundBad = false;
        for (int n = 0; n <= BackupCount; n++)
        {
            var name = n == 0 ? Name : DataFolder.BackupName(Name, n);
            var text = folder.TryRead(name, out string? problem);
            if (text is null && problem is null) continue;
            problem ??= check(text!);
            if (problem is null)
            {
                LoadedFrom = n;
                if (n == 0) known = folder.StampOf(Name);
                if (n > 0)
                {
                    log.Warning($"{Name} restored from {name}");
                    folder.Notices.Post(RestoredNotice);
                    if (folder.TryWrite(Name, text!, null, out string? why)) known = folder.StampOf(Name);
                    else log.Warning($"Could not put {name} back as {Name}: {why}");
                }
                Loaded = true;
                return text;
            }
            FoundBad = true;
            var kept = folder.SetAside(name, Name);
            log.Error(kept is null ? $"{name} could not be used ({problem})" : $"{name} could not be used ({problem}); kept as {kept}");
        }
        Loaded = true;
        if (FoundBad) log.Error($"{Name}: no usable backup; starting from defaults");
        return null;
    }

    /// <summary>
    /// Writes the text, keeping the replaced file as the newest backup. After a failure, the
    /// next tries wait <see cref="RetrySeconds"/> unless <paramref name="force"/> (the quit).
    /// Before the first <see cref="Load"/> nothing is written, not even by the quit, unless
    /// neither the file nor a backup is there.
    /// </summary>
    public SaveOutcome Save(string text, bool force = false)
    {
        var log = folder.Log;
        if (!Loaded)
        {
            // A quit in the load window would otherwise put an empty game over the real one.
            if (StoresNothing()) Loaded = true;
            else
            {
                if (!refusedUnloaded) log.Warning($"{Name} not written: it has not been loaded yet");
                refusedUnloaded = true;
                return SaveOutcome.NotLoaded;
            }
        }
        if (!force && WaitingToRetry) return SaveOutcome.StillFailing;
        if (folder.TryWrite(Name, text, check, known, out string? reason))
        {
            known = folder.StampOf(Name);
            if (failReason is not null) log.Info($"{Name} saved again");
            failReason = null;
            return SaveOutcome.Saved;
        }
        failedAt = folder.Now;
        if (reason == failReason) return SaveOutcome.StillFailing;
        failReason = reason;
        log.Error(HasPrevious
            ? $"Could not write {Name}: {reason}; the previous save is kept; trying again every {RetrySeconds:0} s"
            : $"Could not write {Name}: {reason}; there is no previous save; trying again every {RetrySeconds:0} s");
        folder.NoticeUnwritable(reason!);
        return SaveOutcome.Failed;
    }

    // Neither the file nor a backup is there: a write replaces nothing, loaded or not.
    private bool StoresNothing()
    {
        if (folder.Taken(Name)) return false;
        for (int n = 1; n <= BackupCount; n++)
            if (folder.Taken(DataFolder.BackupName(Name, n))) return false;
        return true;
    }

    /// <summary>Keeps a copy of text as it was loaded under "name.suffix" (replacing an older one).</summary>
    public void KeepCopy(string suffix, string text)
    {
        var name = Name + "." + suffix;
        if (folder.TryWrite(name, text, null, out string? why)) folder.Log.Warning($"{Name} as loaded is kept as {name}");
        else folder.Log.Error($"Could not keep {name}: {why}");
    }

    /// <summary>Deletes the file and its backups (clearing all data).</summary>
    public void Delete()
    {
        known = null;
        folder.Delete(Name);
        for (int n = 1; n <= BackupCount; n++) folder.Delete(DataFolder.BackupName(Name, n));
    }
}
