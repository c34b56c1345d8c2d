/*
 * Pins the search order of World.FindObjectOfType and that a lookup allocates nothing. Tree builds
 * one fixed hierarchy in which labelled Probe components tell the matches apart, and the tests
 * query it, the first one destroying objects step by step to uncover the next match.
 */
using System;
using Xunit;

namespace Engine.Tests.Core;

public class FindObjectOfTypeTests
{
    private sealed class Probe : Behaviour
    {
        public string Label = "";
    }

    private static Probe Add(SceneObject o, string label)
    {
        var p = o.AddComponent<Probe>();
        p.Label = label;
        return p;
    }

    // kept (kept across scenes, a root made first) | active scene: a (inactive, with its child
    // a1), b (destroyed), c with children c1 (two probes) and c2; d last.
    private static HeadlessHost Tree(out Func<SceneObject> objectB)
    {
        // A lambda cannot capture an out parameter, so the builder fills this local and the caller
        // reads it through the returned function.
        SceneObject? b = null;
        var host = HeadlessHost.WithScene(_ =>
        {
            var kept = new SceneObject("kept");
            Add(kept, "kept");
            kept.KeepAcrossScenes();
            var a = new SceneObject("a");
            Add(a, "a");
            Add(new SceneObject("a1", a.Transform), "a1");
            a.SetActive(false);
            b = new SceneObject("b");
            Add(b, "b");
            var c = new SceneObject("c");
            var c1 = new SceneObject("c1", c.Transform);
            Add(c1, "c1 first");
            Add(c1, "c1 second");
            Add(new SceneObject("c2", c.Transform), "c2");
            Add(new SceneObject("d"), "d");
        });
        objectB = () => b!;
        return host;
    }

    [Fact]
    public void The_first_match_is_taken_parents_first_in_the_active_scene_before_the_kept_one()
    {
        using var host = Tree(out var b);
        var w = host.World;
        // Object a comes earlier but is inactive, so the default search passes over it and its
        // child.
        Assert.Equal("b", w.FindObjectOfType<Probe>()!.Label);
        Assert.Equal("a", w.FindObjectOfType<Probe>(includeInactive: true)!.Label);
        b().DestroyNow();
        // Object c has no Probe itself, so the search goes down to c1 and takes the component
        // added first.
        Assert.Equal("c1 first", w.FindObjectOfType<Probe>()!.Label);
        Assert.Equal("a", w.FindObjectOfType<Probe>(includeInactive: true)!.Label);
        foreach (var name in new[] { "c", "d" }) w.FindByName(name)!.DestroyNow();
        w.FindByName("a")!.DestroyNow();
        // With the active scene emptied of probes, the kept object is found, although it was
        // created before the others.
        Assert.Equal("kept", w.FindObjectOfType<Probe>()!.Label);
        Assert.Null(w.FindObjectOfType<Camera>());
    }

    [Fact]
    public void Looking_up_a_component_allocates_nothing()
    {
        using var host = Tree(out _);
        var w = host.World;
        // Warms up both kinds of lookup, a hit and a full search without a match, before bytes are
        // counted.
        Assert.NotNull(w.FindObjectOfType<Probe>());
        Assert.Null(w.FindObjectOfType<Camera>(includeInactive: true));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            w.FindObjectOfType<Probe>();
            w.FindObjectOfType<Camera>(includeInactive: true);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
