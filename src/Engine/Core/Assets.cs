using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// A shared data asset: one instance per name for the whole run, shared by every scene and
/// component that asks for it. <see cref="OnEnable"/> runs when the asset is first loaded.
/// </summary>
public abstract class Asset
{
    public string Name { get; internal set; } = "";
    protected internal virtual void OnEnable() { }
}

/// <summary>The run's assets by name; loaded (and enabled) on first use.</summary>
public sealed class AssetStore
{
    private readonly Dictionary<string, Asset> assets = new(StringComparer.Ordinal);

    public T Get<T>(string name) where T : Asset, new()
    {
        if (assets.TryGetValue(name, out var a))
            return a as T ?? throw new InvalidOperationException($"Asset '{name}' is a {a.GetType().Name}, not a {typeof(T).Name}.");
        var t = new T { Name = name };
        assets[name] = t;
        t.OnEnable();
        return t;
    }

    public bool Has(string name) => assets.ContainsKey(name);
}

public sealed partial class World
{
    public readonly AssetStore Assets = new();
}
