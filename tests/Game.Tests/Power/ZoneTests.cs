/*
 * Checks how unlocking zones drives the rest of the game: payment, saving, shop prices, and the
 * camera and grid framing. The framing is picked by zonesUnlocked, which starts at 1 with no zone
 * bought, so each bought zone moves it to the next entry. One test buys zones step by step, one
 * reaches the same state from a save file, and the others cover a fresh start and saving on pause,
 * focus loss and quit. Time advances only through the host's steps, 60 to the second, so the
 * timing checks can be exact to the frame.
 */
using System.IO;
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Power;

public class ZoneTests
{
    // The framings by unlocked zones: camera position, grid position (the camera looks down at 80°).
    private static readonly Vector3 TwoZoneCamera = new(-1f, 28.5f, -6.75f), TwoZoneGrid = new(-1f, -1.25f, -9.5f);
    private static readonly Vector3 ThreeZoneCamera = new(-5f, 39.5f, -8.7f), ThreeZoneGrid = new(-5f, -2.1f, -11.7f);

    /// <summary>
    /// The default tolerance absorbs the float error left by an animated move; the comparison is
    /// strict, so a distance equal to the tolerance fails.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Buying_zones_pays_saves_reframes_camera_and_grid_and_reprices_the_shop()
    {
        using var f = new PowerFixture(new PowerFixture.Options { Shop = true });
        var zone = f.Manager.zones[0];
        var cam = Camera.Main!.Transform;
        var grid = f.Grid.Transform;
        int screenUpdates = 0;
        f.Manager.OnScreenUpdated.AddListener(() => screenUpdates++);

        // The unlock button shows in the very frame whether the zone is affordable.
        f.Money = 500;
        f.Host.Step();
        Assert.Equal(zone.canUnlockClr, zone.unlockBtnBg!.Color);
        f.Money = 499;
        f.Host.Step();
        Assert.Equal(zone.lockClr, zone.unlockBtnBg.Color);
        // One short of the price of 500: the attempt must change nothing, neither money, count nor
        // panel.
        zone.CheckUnlockStatus();
        Assert.Equal(499, f.Money);
        Assert.Equal(1, f.Manager.zonesUnlocked);
        Assert.True(zone.lockedPanel!.ActiveSelf);

        f.Money = 600;
        // Emptied so that the exact list compared below holds only the calls made by this
        // purchase.
        f.World.Haptics.Clear();
        zone.CheckUnlockStatus();
        // 600 less the price of 500.
        Assert.Equal(100, f.Money);
        Assert.False(zone.lockedPanel.ActiveSelf);
        Assert.True(zone.unlockedPanel!.ActiveSelf);
        Assert.Equal(2, f.Manager.zonesUnlocked);
        Assert.Contains("\"unlockedZones\": 2", File.ReadAllText(f.SavePath));
        // The money goes to the settings as well, apart from the zone count in the save file.
        Assert.Equal(100, f.Settings.GetInt("currentMoney"));
        Assert.Contains("unlock", f.World.Audio.Recording.PlayedClips());
        Assert.Contains(f.World.Haptics.CallsOf(HapticCallKind.Preset), c => c.Preset == HapticPreset.Success);
        // The unlock's own feedback, then each of the three shop buttons repricing with a light tap.
        Assert.Equal([HapticPreset.Success, HapticPreset.LightImpact, HapticPreset.LightImpact, HapticPreset.LightImpact],
            f.World.Haptics.CallsOf(HapticCallKind.Preset).ConvertAll(c => c.Preset));
        // Prices with two zones open. With three the first two rise again, to 600 and 900, while
        // the third stays at 1500.
        Assert.Equal([400, 600, 1500], f.Shop.ConvertAll(b => b.cost));
        Assert.Equal("400", f.Shop[0].costTxt!.Text);

        // The move takes a second; the report comes a second later.
        f.Host.Step(59);
        // Frame 59 of 60: still on the way, so a move that jumped or ended early would be caught.
        Assert.NotEqual(TwoZoneCamera, cam.Position);
        f.Host.Step();
        AssertNear(TwoZoneCamera, cam.Position);
        AssertNear(new Vector3(80f, 0f, 0f), cam.EulerAngles);
        AssertNear(TwoZoneGrid, grid.Position);
        AssertNear(new Vector3(1.2f), grid.LocalScale);
        f.Host.Step(59);
        // 119 frames after the purchase the listener has heard nothing; frame 120 brings the
        // single call.
        Assert.Equal(0, screenUpdates);
        f.Host.Step();
        Assert.Equal(1, screenUpdates);

        // A part resting in the moved grid takes its new place as its docked position.
        var starter = f.Cell(0).slottedPart!;
        f.Host.Step();
        AssertNear(f.Grid.gridSlots[0].Position, starter.dockedPosition);

        f.Money = 5000;
        f.Manager.zones[1].CheckUnlockStatus();
        Assert.Equal(3, f.Manager.zonesUnlocked);
        Assert.Equal([600, 900, 1500], f.Shop.ConvertAll(b => b.cost));
        // Covers the move and the report in one go, which brings the running total of
        // screenUpdates to 2.
        f.Host.Step(120);
        AssertNear(ThreeZoneCamera, cam.Position);
        AssertNear(new Vector3(80f, 0f, 0f), cam.EulerAngles);
        AssertNear(ThreeZoneGrid, grid.Position);
        AssertNear(new Vector3(1.85f), grid.LocalScale);
        Assert.Equal(2, screenUpdates);

        // Beyond the table the view goes back to where it started.
        f.Manager.zonesUnlocked = 4;
        // Called directly after setting the count by hand, so this framing is reached without a
        // purchase or a payment.
        f.Manager.UpdateScreen();
        f.Host.Step(120);
        AssertNear(new Vector3(1.5f, 30f, 0f), cam.Position); // where the small board's camera starts
        AssertNear(new Vector3(90f, 0f, 0f), cam.EulerAngles);
        AssertNear(new Vector3(1.5f, 0f, -6f), grid.Position);
        AssertNear(Vector3.One, grid.LocalScale);
    }

    [Fact]
    public void A_saved_game_with_three_zones_unlocks_both_in_order_and_takes_the_three_zone_framing()
    {
        using var f = new PowerFixture(new PowerFixture.Options
        {
            Shop = true,
            SaveFile = """{ "partData": [], "income": 50, "unlockedZones": 3 }""",
        });
        var lines = f.World.Log.Lines;
        // Stays at -1 if the line is never logged. The check below therefore needs both lines:
        // with the second missing, -1 cannot exceed a first that is at least 0.
        int first = -1, second = -1;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Text == "Zone unlocked index is 0") first = i;
            if (lines[i].Text == "Zone unlocked index is 1") second = i;
        }
        Assert.True(first >= 0 && second > first);
        Assert.All(f.Manager.zones, z => Assert.True(z.IsUnlocked));
        Assert.Equal([600, 900, 1500], f.Shop.ConvertAll(b => b.cost));
        // One second is enough here, since the framing is already under way when the fixture
        // returns.
        f.Host.Step(60);
        AssertNear(ThreeZoneCamera, Camera.Main!.Transform.Position);
        AssertNear(ThreeZoneGrid, f.Grid.Transform.Position);
    }

    [Fact]
    public void A_fresh_start_keeps_the_view_offers_the_drag_prompt_and_unlocks_nothing()
    {
        using var f = new PowerFixture();
        Assert.Equal(1, f.Manager.zonesUnlocked);
        // No camera move is running, which is why the start position can be compared exactly and
        // without stepping.
        Assert.False(f.Manager.IsFraming);
        Assert.True(f.Tutorial.tutBlocks[0].ActiveSelf);
        Assert.All(f.Manager.zones, z => Assert.False(z.IsUnlocked));
        Assert.Equal(PowerFixture.CameraPosition, Camera.Main!.Transform.Position);
        // Starting alone writes no save file.
        Assert.False(File.Exists(f.SavePath));
    }

    [Fact]
    public void Going_to_the_background_saves_once_per_pause_and_once_per_focus_loss()
    {
        using var f = new PowerFixture();
        // Counts over the whole log, so the expected numbers below are running totals.
        int Saves() => f.World.Log.Count("Data saved");
        f.World.SetPaused(true);
        Assert.Equal(1, Saves());
        Assert.True(File.Exists(f.SavePath));
        f.World.SetFocus(false);
        Assert.Equal(2, Saves());
        f.World.SetPaused(false);
        f.World.SetFocus(true);
        // Resuming and regaining focus add no save.
        Assert.Equal(2, Saves());
        // Quitting saves once more, even though the pause and the focus loss were already saved.
        f.Host.Quit();
        Assert.Equal(3, Saves());
    }
}
