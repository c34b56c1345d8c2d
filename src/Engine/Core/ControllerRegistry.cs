using System;
using System.Threading;

namespace Engine;

/// <summary>
/// The scene-wide controllers of one world, one slot per controller type. A controller
/// registers itself when it is created; the world forgets it when it is destroyed (and so
/// when its scene unloads), so a destroyed controller is never returned. Lookups are an
/// array index: each controller type gets its slot number once per process.
/// </summary>
public sealed class ControllerRegistry
{
    private static int slotCount;
    private Component?[] slots = new Component?[8];

    private static class Slot<T> where T : Component
    {
        public static readonly int Index = Interlocked.Increment(ref slotCount) - 1;
    }

    /// <summary>Makes <paramref name="controller"/> the one <typeparamref name="T"/> of this world.</summary>
    public void Register<T>(T controller) where T : Component
    {
        int i = Slot<T>.Index;
        if (i >= slots.Length) Array.Resize(ref slots, Math.Max(i + 1, slots.Length * 2));
        slots[i] = controller;
        controller.registeredController = true;
    }

    /// <summary>The live <typeparamref name="T"/> of this world, or null when there is none.</summary>
    public T? Find<T>() where T : Component
    {
        int i = Slot<T>.Index;
        return i < slots.Length && slots[i] is T c && c.Alive ? c : null;
    }

    /// <summary>The live <typeparamref name="T"/> of this world; throws when the scene has none.</summary>
    public T Get<T>() where T : Component =>
        Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is alive in the running world.");

    internal void Forget(Component c)
    {
        c.registeredController = false;
        for (int i = 0; i < slots.Length; i++)
            if (ReferenceEquals(slots[i], c)) slots[i] = null;
    }
}
