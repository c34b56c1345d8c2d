/*
 * Plays the real board with a BoardWatch looking on, breaks one thing by hand and checks what the
 * watch reports. Each case first runs 60 untouched frames, in which no fault may appear, then
 * makes its break and runs long enough for the watch to report it. Run steps the host before it
 * calls the watch, so the watch sees the state each frame leaves behind. A null expectation means
 * the watch must stay silent.
 */
using Game.Circuit;
using Xunit;

namespace Game.Tests.Circuit;

/// <summary>The soak runs mean something only if their watch sees a broken board: each kind of break, made by hand.</summary>
public class BoardWatchTests
{
    public enum Break { Warning, SoundSwitchLine, RecordDropped, PartVanished, LevelFromNowhere, PartOffItsCell }

    [Theory]
    [InlineData(Break.Warning, "logged Warning: a stray warning")]
    [InlineData(Break.SoundSwitchLine, null)] // written on purpose at every start after the switch was touched
    [InlineData(Break.RecordDropped, "is neither in a cell nor in a socket")]
    [InlineData(Break.PartVanished, "left the board and the money moved by 0, not a refund of 50")]
    [InlineData(Break.LevelFromNowhere, "Battery levels grew by 1")]
    [InlineData(Break.PartOffItsCell, "of cell 0 rests at")]
    public void The_watch_names_a_broken_board(Break what, string? fault)
    {
        using var f = new CircuitPlayFixture();
        var watch = new BoardWatch(f.World, "seed 0");
        Run(f, watch, 60);
        // Without this baseline, a fault found later could not be put down to the break.
        Assert.Null(watch.Fault);

        var grid = f.World.Controllers.Get<QX_GridController>();
        var battery = grid.addedParts[0].part;
        switch (what)
        {
            case Break.Warning: f.World.Log.Warning("a stray warning"); break;
            case Break.SoundSwitchLine: f.World.Log.Error("1"); break;
            case Break.RecordDropped: grid.RemoveSlot(battery); break;
            case Break.PartVanished:
                // The record goes first, so no stale grid entry is left to report; what remains is
                // a part gone with 0 money moved where 50 was due.
                grid.RemoveSlot(battery);
                battery.Owner.Destroy();
                break;
            case Break.LevelFromNowhere: battery.IncrementLevel(); break;
            // The position is relative to the parent cell, so the part lies 0.3 beside its place
            // while its record still names cell 0.
            case Break.PartOffItsCell: battery.Transform.LocalPosition = new System.Numerics.Vector3(0.3f, 0f, 0f); break;
        }
        // Runs 5 frames past GraceFrames, so a break reported only after it has lasted that long
        // still shows up.
        Run(f, watch, BoardWatch.GraceFrames + 5);

        if (fault is null) Assert.Null(watch.Fault);
        else
        {
            Assert.NotNull(watch.Fault);
            Assert.StartsWith("seed 0, frame ", watch.Fault);
            Assert.Contains(fault, watch.Fault);
        }
    }

    private static void Run(CircuitPlayFixture f, BoardWatch watch, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            f.Host.Step();
            watch.AfterFrame();
        }
    }
}
