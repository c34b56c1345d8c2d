/*
 * Drives a circuit board through key presses and taps to check that shop keys buy parts, that an
 * open panel blocks the shop, and that a lit lamp stands out from a dark one by brightness alone.
 * Each test builds its own CircuitFixture and compares the board with values noted beforehand,
 * stepping the host after a key press so that the input is processed. Panels are reached through
 * UIController.Instance, so the fixture has to exist before any lookup.
 */
using System;
using Engine;
using Game.Frame;
using Game.Tests.Circuit;
using Xunit;
using static Game.Circuit.QX_Part;

namespace Game.Tests.Comfort;

public class CircuitComfortTests
{
    [Theory]
    [InlineData(Key.Alpha1, QX_PartType.Battery)]
    [InlineData(Key.Alpha2, QX_PartType.Lamp)]
    [InlineData(Key.Alpha3, QX_PartType.Transformer)]
    [InlineData(Key.GamepadLeftShoulder, QX_PartType.Battery)]
    [InlineData(Key.GamepadRightShoulder, QX_PartType.Lamp)]
    [InlineData(Key.GamepadRightTrigger, QX_PartType.Transformer)]
    public void A_shop_key_buys_its_part_exactly_when_the_player_can_pay(Key key, QX_PartType type)
    {
        using var f = new CircuitFixture();
        // The price comes from the shop entry itself, so the test keeps working when a part's cost
        // changes.
        int cost = f.Buy(type).cost;
        int parts = f.Grid.usedSlots;

        // One coin short is the closest failing case: at a cost of 50 the player would hold 49,
        // and neither the slot count nor the 49 may change.
        f.Gc.currentMoney = cost - 1;
        f.Host.PressKey(key);
        f.Host.Step(2);
        Assert.Equal((parts, cost - 1), (f.Grid.usedSlots, f.Gc.currentMoney));

        // Holding exactly the cost must be enough and leaves 0, which fixes the rule as money at
        // or above the cost.
        f.Gc.currentMoney = cost;
        f.Host.PressKey(key);
        f.Host.Step(2);
        Assert.Equal((parts + 1, 0), (f.Grid.usedSlots, f.Gc.currentMoney));
        // New parts are appended to addedParts, so the last entry is the one just bought; a key
        // wired to another type would fail here.
        Assert.Equal(type, f.Grid.addedParts[^1].part.type);
    }

    [Fact]
    public void Shop_keys_are_quiet_while_a_panel_covers_the_board()
    {
        using var f = new CircuitFixture();
        // Money is plentiful, so a refused purchase cannot be put down to the price.
        f.Gc.currentMoney = 10_000;
        int parts = f.Grid.usedSlots;
        f.Host.PressKey(Key.H);
        f.Host.Step();
        var help = f.World.FindObjectOfType<HelpPanel>()!;
        Assert.True(help.IsShowing);
        f.Host.PressKey(Key.Alpha1);
        f.Host.Step(2);
        Assert.Equal((parts, 10_000), (f.Grid.usedSlots, f.Gc.currentMoney));

        // H also closes the panel. The same shop key then buys a part, which shows that the panel
        // had blocked it before.
        f.Host.PressKey(Key.H);
        f.Host.Step();
        Assert.False(help.IsShowing);
        f.Host.PressKey(Key.Alpha1);
        f.Host.Step(2);
        Assert.Equal(parts + 1, f.Grid.usedSlots);
    }

    [Fact]
    public void The_settings_panels_keys_button_opens_the_help_panel_which_lists_the_shop_keys()
    {
        using var f = new CircuitFixture();
        var help = f.World.FindObjectOfType<HelpPanel>()!;
        f.Host.Step();
        UIController.Instance.ActivateSettingsPanel();
        var keys = Find(f, "Keys");
        f.TapUi(keys);
        Assert.True(help.IsShowing);
        var texts = new System.Collections.Generic.List<UIText>();
        help.panel.GetComponentsInChildren(texts, includeInactive: true);
        foreach (var expected in new[] { "1  /  LB", "2  /  RB", "3  /  RT", "BUY A BATTERY", "BUY A LAMP", "BUY A BOOSTER" })
            Assert.Contains(texts, t => t.Text == expected);
        // The search root is given because the default is the settings panel, which is still open
        // underneath.
        f.TapUi(Find(f, "Close", help.panel));
        Assert.False(help.IsShowing);
        Assert.True(UIController.Instance.settingsPanel!.ActiveSelf, "the settings stay open under the help panel");
    }

    [Fact]
    public void The_open_settings_panel_covers_the_shop_so_a_tap_there_buys_nothing()
    {
        using var f = new CircuitFixture();
        f.Gc.currentMoney = 10_000;
        int parts = f.Grid.usedSlots;
        f.Host.Step();
        UIController.Instance.ActivateSettingsPanel();
        f.TapUi(f.Buy(QX_PartType.Battery).button);
        Assert.Equal((parts, 10_000), (f.Grid.usedSlots, f.Gc.currentMoney));
        // With the settings gone, the same tap on the same button buys one part, so the cover was
        // what made the difference.
        UIController.Instance.DeactivateSettingsPanel();
        f.TapUi(f.Buy(QX_PartType.Battery).button);
        Assert.Equal(parts + 1, f.Grid.usedSlots);
    }

    /// <summary>
    /// Looks under the settings panel unless another root is given. Hidden children are listed too,
    /// then filtered by ActiveInHierarchy, so a match can really be tapped; without one it throws
    /// and names the button.
    /// </summary>
    private static UIButton Find(CircuitFixture f, string name, SceneObject? under = null)
    {
        var list = new System.Collections.Generic.List<UIButton>();
        (under ?? UIController.Instance.settingsPanel!).GetComponentsInChildren(list, includeInactive: true);
        return list.Find(b => b.Owner.Name == name && b.Owner.ActiveInHierarchy)
               ?? throw new InvalidOperationException($"no active button {name}");
    }

    /// <summary>Relative luminance of a colour (sRGB weights on the stored values).</summary>
    private static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    [Fact]
    public void A_lit_lamp_is_brighter_and_glows_and_a_dark_one_does_not()
    {
        using var f = new CircuitFixture();
        var lamp = f.LampSocketA.slottedPart!;
        Assert.Equal(QX_PartType.Lamp, lamp.type);
        var glow = lamp.CurrentVisual.GetComponentInChildren<ParticleEffect>(includeInactive: true)!;
        Color dark = lamp.lampBulbMesh[0].Material.GetColor(Material.BaseColor);
        Assert.False(glow.IsPlaying);

        lamp.SetIllumination(true);
        Color lit = lamp.lampBulbMesh[0].Material.GetColor(Material.BaseColor);
        Assert.True(glow.IsPlaying);
        // Told apart without hue: the lit bulb is at least twice as bright.
        Assert.True(Luma(lit) >= 2f * Luma(dark), $"lit {Luma(lit)} against dark {Luma(dark)}");

        // Nothing renews the illumination, so it lapses by itself within 1.2 seconds, and the bulb
        // must return to exactly its earlier colour.
        f.Host.StepSeconds(1.2f);
        Assert.False(lamp.isEmitting);
        Assert.False(glow.IsPlaying);
        Assert.Equal(dark, lamp.lampBulbMesh[0].Material.GetColor(Material.BaseColor));
    }
}
