/*
 * Tests that scene-wide controllers are kept per world and that a lookup returns just a living
 * one. Director registers itself when created, and its static Instance asks the current world for
 * it. One test runs two worlds side by side on two threads; the other loads, unloads and destroys
 * controllers within one world.
 */
using System;
using System.Collections.Generic;
using System.Threading;
using Xunit;

namespace Engine.Tests.Core;

public class ControllerScopeTests
{
    /// <summary>A scene-wide controller as the games write them.</summary>
    private sealed class Director : Behaviour
    {
        public int Id;
        /// <summary>
        /// Looked up afresh on each call and never kept in a static field, which would be shared by
        /// both worlds. Get throws when there is no controller, where Find returns null.
        /// </summary>
        public static Director Instance => World.Current.Controllers.Get<Director>();
        public override void OnCreate() => World.Controllers.Register(this);
    }

    [Fact]
    public void Two_worlds_on_two_threads_each_see_their_own_controller()
    {
        const int frames = 200;
        var seen = new List<int>[2];
        // An exception that escapes a thread would end the test process, so each thread leaves its
        // own here, in the slot of its id.
        var errors = new Exception?[2];
        using var bothBuilt = new Barrier(2);
        void Run(int id)
        {
            try
            {
                var mine = new List<int>();
                using var host = HeadlessHost.WithScene(_ => new SceneObject("director").AddComponent<Director>().Id = id);
                bothBuilt.SignalAndWait(); // both registries are filled before either reads
                for (int f = 0; f < frames; f++)
                {
                    host.Step();
                    mine.Add(Director.Instance.Id);
                }
                seen[id] = mine;
            }
            catch (Exception e) { errors[id] = e; }
        }
        var threads = new[] { new Thread(() => Run(0)), new Thread(() => Run(1)) };
        foreach (var t in threads) t.Start();
        // The arrays are read after both threads have ended, so their writes are complete and
        // visible.
        foreach (var t in threads) t.Join();

        // Errors are checked first because a thread that failed leaves its seen entry null.
        Assert.Null(errors[0]);
        Assert.Null(errors[1]);
        Assert.All(seen[0], id => Assert.Equal(0, id));
        Assert.All(seen[1], id => Assert.Equal(1, id));
        Assert.Equal(frames, seen[0].Count);
        Assert.Equal(frames, seen[1].Count);
    }

    [Fact]
    public void A_controller_unloaded_with_its_scene_or_destroyed_is_not_returned()
    {
        var build = new List<SceneDefinition>
        {
            new("WithDirector", _ => new SceneObject("director").AddComponent<Director>().Id = 7),
            new("Empty", _ => new SceneObject("nothing")),
        };
        using var host = new HeadlessHost(build);
        var controllers = host.World.Controllers;
        host.Load(0);
        var first = controllers.Find<Director>();
        Assert.Equal(7, first!.Id);

        host.Load(1);
        Assert.Null(controllers.Find<Director>());
        // The C# reference outlives the scene, so it is IsAlive, not a null check, that tells the
        // object is gone.
        Assert.False(first.IsAlive());
        Assert.Throws<InvalidOperationException>(() => Director.Instance);

        // Back again: the new scene's controller, never the old one; destroying it clears the slot.
        host.Load(0);
        var second = controllers.Get<Director>();
        Assert.NotSame(first, second);
        second.Owner.DestroyNow();
        Assert.Null(controllers.Find<Director>());
    }
}
