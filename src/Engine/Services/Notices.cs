using System.Collections.Generic;

namespace Engine;

/// <summary>
/// Short messages for the player from the engine's services (a save restored from a backup, a
/// folder that cannot be written). The game's frame shows them one after another.
/// </summary>
public sealed class Notices
{
    private readonly Queue<string> pending = new();
    private readonly List<string> posted = new();

    /// <summary>Every notice of this session, in order (shown or not).</summary>
    public IReadOnlyList<string> Posted => posted;
    public int PendingCount => pending.Count;

    /// <summary>Queues a notice; one already waiting with the same text is not queued twice.</summary>
    public void Post(string text)
    {
        posted.Add(text);
        foreach (var p in pending)
            if (p == text) return;
        pending.Enqueue(text);
    }

    public bool TryTake(out string text)
    {
        if (pending.TryDequeue(out var t))
        {
            text = t;
            return true;
        }
        text = "";
        return false;
    }
}
