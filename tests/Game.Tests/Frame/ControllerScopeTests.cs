/*
 * Checks that the static Instance properties lead to the controllers of the world that is running,
 * and to nothing once their scene is gone. One test runs a board on each of two threads and
 * compares what they saw; the other swaps the board for the loader scene and back, comparing
 * controllers from before with those found after.
 */
using System;
using System.Threading;
using Engine;
using Game.Circuit;
using Game.Frame;
using Game.Tests.Circuit;
using Xunit;

namespace Game.Tests.Frame;

/// <summary>The game's controllers belong to the world that runs them, and only while their scene lives.</summary>
public sealed class ControllerScopeTests
{
    [Fact]
    public void Two_circuit_games_on_two_threads_each_see_their_own_controllers()
    {
        var seen = new (GameController gc, QX_CircuitManager manager, World world)[2];
        var errors = new Exception?[2];
        // Each thread waits here twice: once when its board is up, and again before its fixture is
        // disposed, so neither world ends while the other is still looking.
        using var bothRunning = new Barrier(2);
        var threads = new Thread[2];
        for (int t = 0; t < 2; t++)
        {
            // The lambda would otherwise share the loop variable t, which may have moved on by the
            // time the thread reads it.
            int me = t;
            threads[t] = new Thread(() =>
            {
                try
                {
                    using var game = new CircuitFixture();
                    // Both worlds are running at once before either looks.
                    bothRunning.SignalAndWait();
                    for (int i = 0; i < 30; i++)
                    {
                        game.Host.Step();
                        Assert.Same(game.World, GameController.Instance.World);
                        Assert.Same(game.World, QX_CircuitManager.Instance.World);
                    }
                    seen[me] = (GameController.Instance, QX_CircuitManager.Instance, game.World);
                    bothRunning.SignalAndWait();
                }
                catch (Exception e)
                {
                    // An exception escaping a thread would bring down the whole test process, so
                    // it is kept for the main thread to assert on. Leaving the barrier then frees
                    // the other thread, which would otherwise wait for a partner that is not
                    // coming.
                    errors[me] = e;
                    bothRunning.RemoveParticipant();
                }
            });
            threads[t].Start();
        }
        foreach (var th in threads) Assert.True(th.Join(TimeSpan.FromSeconds(60)), "a game thread did not finish");
        Assert.Null(errors[0]);
        Assert.Null(errors[1]);
        Assert.NotSame(seen[0].gc, seen[1].gc);
        Assert.NotSame(seen[0].manager, seen[1].manager);
        Assert.NotSame(seen[0].world, seen[1].world);
    }

    [Fact]
    public void The_boards_controllers_are_gone_once_the_loader_scene_replaces_the_board()
    {
        using var game = new CircuitFixture();
        // These references are taken before the swap so that the old objects can still be asked
        // whether they are alive.
        var manager = QX_CircuitManager.Instance;
        var gridBefore = QX_GridController.Instance;
        var gcBefore = GameController.Instance;

        game.World.Scenes.LoadNow(0);

        Assert.False(manager.IsAlive());
        // Find answers null for a controller that is not there, whereas Instance throws.
        Assert.Null(game.World.Controllers.Find<QX_CircuitManager>());
        Assert.Null(game.World.Controllers.Find<QX_GridController>());
        Assert.Throws<InvalidOperationException>(() => QX_CircuitManager.Instance);
        // The loader has a frame of its own: its controller is a new one, never the board's.
        Assert.NotSame(gcBefore, GameController.Instance);
        Assert.True(GameController.Instance.IsAlive());
        Assert.False(gridBefore.IsAlive());

        // The loader forwards to the board again: a new board, with new controllers.
        Assert.True(game.Host.StepUntil(() => game.World.Controllers.Find<QX_CircuitManager>() is not null, 30));
        Assert.NotSame(manager, QX_CircuitManager.Instance);
        Assert.True(QX_CircuitManager.Instance.IsAlive());
    }
}
