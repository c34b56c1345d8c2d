using Xunit;
using static Game.Circuit.QX_Part;

namespace Game.Tests.Circuit;

public class LampRoutineTests
{
    /// <summary>
    /// A lamp on a slow wire goes dark between two pulses and is lit again by the next: each
    /// cycle restarts the same three routines (no new routine per lighting), with the same timing.
    /// </summary>
    [Fact]
    public void Each_lighting_cycle_restarts_the_lamps_own_routines_with_the_same_timing()
    {
        using var f = new CircuitFixture();
        var lamp = f.Add(QX_PartType.Lamp, 10);
        int money = f.Gc.currentMoney;
        lamp.SetIllumination(true);
        var stop = lamp.stopLamp;
        var payout = lamp.incomeLoop;
        Assert.True(stop!.IsRunning && payout!.IsRunning);
        Engine.Routine? firstGrace = null;

        for (int cycle = 1; cycle <= 3; cycle++)
        {
            f.Host.StepSeconds(1.05f);
            Assert.False(lamp.isEmitting);
            Assert.False(payout!.IsRunning);
            var grace = lamp.emitResetter;
            Assert.True(grace!.IsRunning);
            firstGrace ??= grace;
            Assert.Same(firstGrace, grace);
            f.Host.StepSeconds(1.05f); // a level-10 lamp's grace is 1 s
            Assert.False(lamp.canEmit);
            Assert.False(grace.IsRunning);

            lamp.SetIllumination(true);
            Assert.Equal(money + (cycle + 1) * 25, f.Gc.currentMoney);
            Assert.Same(stop, lamp.stopLamp);
            Assert.Same(payout, lamp.incomeLoop);
            Assert.True(stop.IsRunning && payout.IsRunning);
        }
        Assert.Equal(3, f.World.Log.Count("Lamp emmitance stopped"));
    }
}
