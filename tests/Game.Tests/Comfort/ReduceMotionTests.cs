/*
 * Checks that the reduce-motion switch is stored under its own key and keeps the level-complete
 * confetti still, even after a restart. A single test goes through three launches on one fixture:
 * confetti with the switch off, the tap on the switch, and a level completed with the stored value
 * in force.
 */
using System.Collections.Generic;
using Engine;
using Game.Frame;
using Game.Tests.Frame;
using Xunit;

namespace Game.Tests.Comfort;

public class ReduceMotionTests
{
    private static UIButton Button(FrameFixture f, string name)
    {
        var list = new List<UIButton>();
        f.Ui.settingsPanel!.GetComponentsInChildren(list, includeInactive: true);
        return list.Find(b => b.Owner.Name == name)!;
    }

    [Fact]
    public void The_switch_stores_its_own_key_and_stills_the_confetti_across_a_restart()
    {
        using var f = new FrameFixture(startPanel: false);
        f.ReachLevel();
        Assert.False(ReduceMotion.IsOn);
        f.Ui.ActivateLevelComplete(true, 3);
        Assert.True(f.Ui.confettiBurst!.IsPlaying, "confetti bursts while the switch is off");

        f.Start();
        f.ReachLevel();
        f.Ui.ActivateSettingsPanel();
        var button = Button(f, "ReduceMotion");
        Assert.True(button.Transform.GetChild(1).Object.ActiveSelf, "off-marker shown while off");
        f.TapUi(button);
        Assert.True(ReduceMotion.IsOn);
        Assert.False(button.Transform.GetChild(1).Object.ActiveSelf);
        // The default of -1 tells a key that was never written from a stored 0.
        Assert.Equal(1, f.Settings.GetInt(ReduceMotion.Key, -1));

        f.Start();
        f.ReachLevel();
        Assert.True(ReduceMotion.IsOn);
        f.Ui.ActivateLevelComplete(true, 3);
        // One step gives a burst the chance to begin before the check.
        f.Host.Step();
        Assert.False(f.Ui.confettiBurst!.IsPlaying);
        Assert.True(f.Ui.levelCompleteStarsPanel!.ActiveSelf, "the panel itself still opens");
    }
}
