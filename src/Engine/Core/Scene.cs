using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>One loaded scene: its root objects and its place in the build.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();
    internal bool building;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    /// <summary>Index in the build; -1 for the scene that holds objects kept across loads.</summary>
    public int BuildIndex { get; }
    public IReadOnlyList<SceneObject> Roots => roots;
    public bool IsBuilding => building;

    /// <summary>Every object of the scene, parents before children.</summary>
    public void CollectObjects(List<SceneObject> results)
    {
        foreach (var r in roots) Collect(r, results);
    }

    private static void Collect(SceneObject o, List<SceneObject> results)
    {
        if (o.destroyed) return;
        results.Add(o);
        foreach (var c in o.Transform.children) Collect(c.Object, results);
    }

    public SceneObject? Find(Func<SceneObject, bool> match)
    {
        foreach (var r in roots)
        {
            var f = Find(r, match);
            if (f is not null) return f;
        }
        return null;
    }

    private static SceneObject? Find(SceneObject o, Func<SceneObject, bool> match)
    {
        if (o.destroyed) return null;
        if (match(o)) return o;
        foreach (var c in o.Transform.children)
        {
            var f = Find(c.Object, match);
            if (f is not null) return f;
        }
        return null;
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>A scene of a build: a name and the code that fills it.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);

/// <summary>
/// The build list and scene loading. Loads requested during a frame happen at its end;
/// an index outside the build is logged and ignored.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly List<SceneDefinition> build = new();
    private int pendingLoad = -1;
    private Scene? buildingScene;

    internal SceneManager(World world)
    {
        this.world = world;
        Persistent = new Scene("Kept", -1);
        Active = new Scene("Empty", -1);
    }

    public Scene Active { get; private set; }
    /// <summary>Holds objects kept across loads.</summary>
    public Scene Persistent { get; }
    public int ActiveBuildIndex => Active.BuildIndex;
    public int SceneCount => build.Count;
    public IReadOnlyList<SceneDefinition> Build => build;
    public bool LoadPending => pendingLoad >= 0;
    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>The scene new objects join: the one being built, else the active one.</summary>
    public Scene BuildTarget => buildingScene ?? Active;

    public void SetBuild(IEnumerable<SceneDefinition> scenes)
    {
        build.Clear();
        build.AddRange(scenes);
    }

    /// <summary>Asks for a scene to be loaded at the end of this frame.</summary>
    public bool LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= build.Count)
        {
            world.Log.Error($"Scene build index {buildIndex} is outside the build (0..{build.Count - 1}); staying in {Active.Name}.");
            return false;
        }
        pendingLoad = buildIndex;
        return true;
    }

    public bool ReloadActive() => LoadScene(Active.BuildIndex);

    /// <summary>Loads at once (start-up and tests). Objects of the old scene are destroyed first.</summary>
    public void LoadNow(int buildIndex)
    {
        if (!LoadScene(buildIndex)) return;
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        if (pendingLoad < 0) return;
        int index = pendingLoad;
        pendingLoad = -1;
        world.UnloadScene(Active);
        var def = build[index];
        var scene = new Scene(def.Name, index);
        Active = scene;
        BuildScene(scene, def.Build);
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Runs a builder: objects are created first, then every component comes alive in creation order.</summary>
    internal void BuildScene(Scene scene, Action<Scene> builder)
    {
        var previous = buildingScene;
        buildingScene = scene;
        scene.building = true;
        try
        {
            builder(scene);
        }
        finally
        {
            scene.building = false;
            buildingScene = previous;
        }
        world.FinishBuild(scene);
    }

    internal void KeepAcrossScenes(SceneObject o)
    {
        if (o.Transform.Parent is not null)
        {
            world.Log.Warning($"Only root objects can be kept across scenes ({o.Name}).");
            return;
        }
        if (o.scene == Persistent || o.scene is null) return;
        o.scene.roots.Remove(o);
        Persistent.roots.Add(o);
        World.MoveTree(o, Persistent);
    }
}
