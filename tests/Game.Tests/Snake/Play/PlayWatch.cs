using Engine;
using Game.Frame;
using Game.Snake;

namespace Game.Tests.Snake.Play;

/// <summary>
/// What a player would see go wrong, checked after every frame of a run: an exception or a
/// stray warning in the log, a snake at size 0 still running or without its end screen, a head
/// off the road, negative money, the run's coins falling. The first fault of a run is kept,
/// named by the run's label and frame.
/// </summary>
public sealed class PlayWatch(World world, string label)
{
    private readonly LogScan log = new(world);
    private VZ_SnakeController? snake;
    private int lastCoins;

    public string? Fault { get; private set; }

    public void AfterFrame()
    {
        if (Fault is not null) return;
        long frame = world.Time.FrameCount;
        if (log.Next() is { } logged) Fail(frame, logged);

        var s = world.Controllers.Find<VZ_SnakeController>();
        var ui = world.Controllers.Find<UIController>();
        var gc = world.Controllers.Find<GameController>();
        if (gc is not null && gc.currentMoney < 0) Fail(frame, $"money {gc.currentMoney}");
        if (s is null || ui is null) return;
        if (s != snake)
        {
            snake = s;
            lastCoins = s.coinsCollected;
        }
        if (s.coinsCollected < lastCoins) Fail(frame, $"coins fell from {lastCoins} to {s.coinsCollected}");
        lastCoins = s.coinsCollected;
        if (s.hitCounter < 0 || s.hitCounterTxt.Text.StartsWith('-')) Fail(frame, $"counter shows {s.hitCounterTxt.Text}");
        if (s.growIndex <= 0)
        {
            if (!s.isDead || s.IsMoving) Fail(frame, $"size {s.growIndex} and still running");
            else if (!Shown(ui.gameOverPanel) && !Shown(ui.levelCompleteScorePanel)) Fail(frame, $"size {s.growIndex}, dead, and no end screen");
        }
        if (!s.isDead)
        {
            var head = s.headPoint.Transform.Position;
            float across = head.X - s.xRoadOffset;
            if (System.MathF.Abs(across) > RunnerLevelFile.RoadHalfWidth + 1e-3f) Fail(frame, $"head {across:0.00} from the road's centre");
            float above = head.Y - s.roadPath.PointAtDistance(s.distanceTravelled).Y;
            if (above < -0.5f || above > 1.5f) Fail(frame, $"head {above:0.00} above the road");
        }
    }

    private static bool Shown(SceneObject? o) => o.IsAlive() && o!.ActiveInHierarchy;

    private void Fail(long frame, string what) => Fault ??= $"{label}, frame {frame}: {what}";

    /// <summary>Steps until <paramref name="done"/> (then a second more, to see what follows) or the frame limit; the first fault, or null.</summary>
    public static string? Play(HeadlessHost host, string label, System.Func<bool> done, int maxFrames)
    {
        var watch = new PlayWatch(host.World, label);
        int after = -1;
        for (int i = 0; i < maxFrames && after != 0 && watch.Fault is null; i++)
        {
            try { host.Step(); }
            catch (System.Exception e)
            {
                return $"{label}, frame {host.World.Time.FrameCount}: {e}";
            }
            watch.AfterFrame();
            if (after > 0) after--;
            else if (after < 0 && done()) after = 60;
        }
        return watch.Fault ?? (after < 0 ? $"{label}: not over after {maxFrames} frames" : null);
    }
}
