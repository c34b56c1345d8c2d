using System;
using System.Collections.Generic;
using System.Linq;
using Game.Snake;
using Xunit;

namespace Game.Tests.Snake;

public sealed class LevelAllocationTests
{
    private const string Level = "level08.json";

    // Steps until the treasure is reached (that frame not taken: it opens the level-complete
    // panel and saves), handing each frame's number and bytes to the caller; false if the run failed.
    private static bool PlayToTreasure(RunnerFixture f, Action<long, long>? frame = null, int maxFrames = 20_000)
    {
        int level = f.Gc.currentLevel;
        for (int n = 0; n < maxFrames; n++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (f.Snake.isDead) return false;
            if (f.Gc.currentLevel != level) return true;
            frame?.Invoke(f.World.Time.FrameCount, bytes);
        }
        return false;
    }

    [Fact]
    public void Level08_played_again_by_the_scripted_player_makes_nothing_and_allocates_only_the_engines_list_copies_after_its_first_eat()
    {
        using var f = new RunnerFixture(() => RunnerLevelFile.LoadShipped(Level));

        // A first run to the treasure brings the world's own pools (trigger pairs, particle
        // arrays) to the level's highs; the haptics and audio records, which keep every call for
        // tests, are emptied after it so the second run fits in the room they have.
        f.World.InputSource = new RunnerAutoPilot();
        Assert.True(PlayToTreasure(f), "the first run did not reach the treasure");
        f.World.Haptics.Clear();
        f.World.Audio.Recording.Clear();

        // The level again, in the same world, from its start tap.
        f.Host.Load(1);
        f.Host.Step(2);
        f.World.InputSource = new RunnerAutoPilot();
        var world = f.World;
        var snake = f.Snake;
        var rope = snake.rope;
        int carsAtStart = world.Components<VZ_Car>().Count;
        int ropeParts = Parts(rope);
        var coinFX = world.Components<VZ_Car>()[0].coinFX!;
        var blockFX = world.Components<VZ_Obstacle>()[0].blockFX;
        Assert.True(rope.SparePoints >= 81, $"{rope.SparePoints} points reserved for the cars' 81");

        // The size event copies its listener list when it is raised after a listener has left
        // (an eaten car and its mark): one array of a reference per listener, 24 + 8n bytes.
        var raises = new List<(long frame, int listeners)>();
        snake.OnHPUpdate.AddListener(() => raises.Add((world.Time.FrameCount, snake.OnHPUpdate.ListenerCount)));
        bool warm = false;
        long steady = 0, lastWarm = -1;
        int steadyFrames = 0, eaten = 0, cars = carsAtStart;
        var frames = new List<(long frame, long bytes, bool removal)>();
        bool reached = PlayToTreasure(f, (frame, bytes) =>
        {
            int now = world.Components<VZ_Car>().Count;
            bool removal = now < cars;
            cars = now;
            // The warm-up ends once the first eaten car is gone: the first coins take the money
            // counter's pool, the first removals their lists' room.
            if (!warm)
            {
                warm = removal;
                lastWarm = frame;
                return;
            }
            if (removal) eaten++;
            steady += bytes;
            steadyFrames++;
            frames.Add((frame, bytes, removal));
        });
        Assert.True(reached, "the second run did not reach the treasure");
        Assert.True(steadyFrames > 3000, $"only {steadyFrames} frames of steady play");
        Assert.True(snake.growIndex > 10 && eaten >= 10, $"size {snake.growIndex}, {eaten} cars eaten");

        // Nothing was made: every growth took hidden points, every burst a copy made at the start.
        Assert.Equal(ropeParts, Parts(rope));
        Assert.Equal(HeadEffects.CopiesAtStart, snake.headEffects.CopyCount(coinFX));
        Assert.Equal(HeadEffects.CopiesAtStart, snake.headEffects.CopyCount(blockFX));

        // A frame that neither raises the size event nor removes a car allocates nothing: the
        // points shown 12 frames after an eat, the bursts, the chain, the cars and the pilot.
        var raised = new HashSet<long>();
        foreach (var (frame, _) in raises) raised.Add(frame);
        var quiet = frames.Where(x => !raised.Contains(x.frame) && !x.removal && x.bytes > 0).ToList();
        Assert.True(quiet.Count == 0, "allocating frames: " + string.Join(", ", quiet.Select(q => $"{q.frame}: {q.bytes}")));

        // The rest is the engine's: the size event's list copies; each eaten car's first routine
        // (its shrink) gives the car its list of routines, 88 bytes; and two engine lists
        // reaching a new high once (measured 1,072 bytes at a car's removal, 1,320 at the end
        // zone), which 3,000 bytes cover.
        long copies = 0;
        int previous = -1;
        foreach (var (frame, listeners) in raises)
        {
            if (frame > lastWarm && listeners != previous) copies += 24 + 8 * listeners;
            previous = listeners;
        }
        long residue = copies + 88L * eaten;
        Assert.InRange(steady, 0, residue + 3_000);
    }

    // Objects under the snake's body: points, handles, segments, shown or hidden.
    private static int Parts(Game.Rope.RopeParent rope)
    {
        int n = 0;
        void Count(Engine.Transform t)
        {
            n++;
            foreach (var c in t.Children) Count(c);
        }
        Count(rope.Transform);
        return n;
    }
}
