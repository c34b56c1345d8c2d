/*
 * Works out by reflection which Behaviour callbacks a type overrides, as a bit mask. Of answers
 * from a per-type cache and runs Find on a miss; Find matches the type's virtual methods against
 * the table that FindBases builds once from the flag names.
 */
using System;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Which callbacks a behaviour type overrides, found once per type when its first instance
/// comes alive. A type cache, not game state, so one per process is safe across worlds.
/// </summary>
internal static class CallbackOverrides
{
    private static readonly ConcurrentDictionary<Type, Callbacks> byType = new();
    private static readonly (Callbacks flag, MethodInfo method)[] bases = FindBases();

    public static Callbacks Of(Type type) => byType.GetOrAdd(type, static t => Find(t));

    private static (Callbacks, MethodInfo)[] FindBases()
    {
        var flags = Enum.GetValues<Callbacks>();
        var list = new System.Collections.Generic.List<(Callbacks, MethodInfo)>();
        foreach (var f in flags)
        {
            // Skips None and the combined masks: Triggers is 64 + 128 + 256 = 448, not a power of
            // two, and names no method.
            if (f == Callbacks.None || !uint.IsPow2((uint)f)) continue;
            var m = typeof(Behaviour).GetMethod(f.ToString(), BindingFlags.Instance | BindingFlags.Public)
                ?? throw new InvalidOperationException($"Behaviour has no {f}.");
            list.Add((f, m));
        }
        return list.ToArray();
    }

    private static Callbacks Find(Type type)
    {
        var found = Callbacks.None;
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Stops short of Behaviour, so overrides inherited from classes in between count but its
        // own empty bodies do not.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(declared))
            {
                if (!m.IsVirtual) continue;
                // Leads an override back to its first declaration; a method that merely hides a
                // callback with "new" has a different root and does not match.
                var root = m.GetBaseDefinition();
                // Metadata tokens are unique only within a module, so both are compared.
                foreach (var (flag, baseMethod) in bases)
                    if (root.MetadataToken == baseMethod.MetadataToken && root.Module == baseMethod.Module) found |= flag;
            }
        }
        return found;
    }
}
