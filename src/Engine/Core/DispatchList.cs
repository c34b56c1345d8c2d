using System;

namespace Engine;

/// <summary>
/// The behaviours that get one callback, in creation order. Destroyed ones stay in place
/// (callers skip them) until the end of the frame squeezes them out, so a phase can run
/// over the list while its callbacks create and destroy behaviours.
/// </summary>
internal sealed class DispatchList
{
    private Behaviour[] items = new Behaviour[16];
    private int count;

    public DispatchList(Callbacks callback) => Callback = callback;

    /// <summary>The callback this list is for (<see cref="Callbacks.None"/>: every behaviour).</summary>
    public Callbacks Callback { get; }
    public int Count => count;
    public Behaviour this[int i] => items[i];

    public void Add(Behaviour b)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = b;
    }

    /// <summary>Drops destroyed behaviours, keeping the order of the others.</summary>
    public void Compact()
    {
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var b = items[i];
            if (!b.destroyed) items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
    }
}
