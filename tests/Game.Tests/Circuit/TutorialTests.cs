/*
 * Checks the tutorial prompts, whose state lives in two places: the tutBlocks shown on the board
 * and the flags kept in the settings store. A started event shows its block unless the flag is
 * stored; an ended event hides the block and stores the flag, which outlives a board restart and a
 * new launch. The last test follows a tap from the pointer to an OnClickEvent listener.
 */
using System.Numerics;
using Engine;
using Game.Circuit;
using Xunit;

namespace Game.Tests.Circuit;

public class TutorialTests
{
    [Fact]
    public void A_prompt_shows_at_every_start_until_it_ends_then_its_flag_keeps_it_away()
    {
        using var f = new CircuitFixture();
        var t = f.Tutorial;
        var drag = t.tutBlocks[0];
        Assert.True(drag.ActiveSelf, "offered on the first start");
        Assert.False(t.tutBlocks[1].ActiveSelf || t.tutBlocks[2].ActiveSelf || t.tutBlocks[3].ActiveSelf);

        t.onBuyTutStarted.Invoke(true);
        // Starting a prompt twice changes nothing, and a start alone stores no flag.
        t.onBuyTutStarted.Invoke(true);
        Assert.True(t.tutBlocks[2].ActiveSelf);
        Assert.False(f.World.Settings.HasKey("TutBuy"));

        // Ending records the flag even for a prompt never shown; prompts are independent.
        t.onBoostTutEnded.Invoke(false);
        Assert.Equal(1, f.World.Settings.GetInt("TutBoost"));
        t.onBoostTutStarted.Invoke(true);
        Assert.False(t.tutBlocks[1].ActiveSelf);
        Assert.True(drag.ActiveSelf);

        t.onMergeTutStarted.Invoke(true);
        t.onMergeTutEnded.Invoke(false);
        Assert.False(t.tutBlocks[3].ActiveSelf);
        Assert.Equal(1, f.World.Settings.GetInt("TutMerge"));
        // TutDone is already stored here, although the drag and buy prompts have not ended.
        Assert.Equal(1, f.World.Settings.GetInt("TutDone"));
        Assert.False(f.World.Settings.HasKey("TutDrag"));

        // A restart of the board brings back the prompts still to learn, and only those.
        f.Host.PressKey(Key.F1);
        f.Host.Step();
        f.Settle();
        // Fetched again so that the checks read the restarted board's tutorial and not the earlier
        // object.
        t = f.Tutorial;
        Assert.True(t.tutBlocks[0].ActiveSelf);
        f.Manager.CheckSaveData();
        Assert.True(t.tutBlocks[0].ActiveSelf);
        t.onDragTutEnded.Invoke(false);
        // The flag is stored by now, so this start must have no effect.
        t.onDragTutStarted.Invoke(true);
        Assert.False(t.tutBlocks[0].ActiveSelf);

        f.Start(); // a new launch with every flag stored
        // The buy block is hidden only because nothing has started it yet; its flag was never
        // stored, so the event below still shows it.
        foreach (var block in f.Tutorial.tutBlocks) Assert.False(block.ActiveSelf);
        f.Tutorial.onBuyTutStarted.Invoke(true);
        Assert.True(f.Tutorial.tutBlocks[2].ActiveSelf, "only the buy prompt is still to learn");
    }

    [Fact]
    public void Docking_the_first_battery_ends_the_drag_prompt()
    {
        using var f = new CircuitFixture();
        // The lamp socket's first update, a second after the start, does not end it.
        f.Host.StepSeconds(1.2f);
        Assert.True(f.Tutorial.tutBlocks[0].ActiveSelf);
        Assert.False(f.World.Settings.HasKey("TutDrag"));
        f.Drag(f.Cell(0).slottedPart!, f.BatterySocket.Transform.Position);
        Assert.False(f.Tutorial.tutBlocks[0].ActiveSelf);
        Assert.Equal(1, f.World.Settings.GetInt("TutDrag"));
    }

    [Fact]
    public void A_press_on_an_object_with_OnClickEvent_raises_its_event()
    {
        using var f = new CircuitFixture();
        var button = new SceneObject("UnlockButton");
        button.Transform.Position = new Vector3(3.6f, 0.2f, 5.2f);
        // The collider gives the press something to hit.
        button.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.4f, 1f);
        var click = button.AddComponent<OnClickEvent>();
        int clicks = 0;
        click.OnClick.AddListener(() => clicks++);
        var at = CircuitFixture.Screen(button.Transform.Position);
        f.Host.Tap(at.X, at.Y);
        Assert.Equal(1, clicks);
        Assert.Equal(1, f.World.Log.Count("Onclick Invoked"));
        // A tap on bare floor must leave the count at 1.
        var floor = CircuitFixture.Screen(new Vector3(0f, 0f, 1.6f));
        f.Host.Tap(floor.X, floor.Y);
        Assert.Equal(1, clicks);
    }
}
