/*
 * Seeds an empty game's data folder with a saved board and settings, starts the game, and checks
 * what was loaded: money, zones, socketed parts, grid parts and camera. It then has the game save
 * and compares the two JSON files. The fixture files must be in place before the start, because
 * the assertions right after it already expect the loaded state. AssertSame does the comparison by
 * walking both JSON trees together, carrying the path so that a failure names the spot that
 * differs.
 */
using System;
using System.IO;
using System.Linq;
using System.Text.Json;
using Engine;
using Game.Circuit;
using Game.Tests.Circuit;
using Xunit;
using static Game.Circuit.QX_Part;

namespace Game.Tests.Power;

/// <summary>
/// A board saved by an earlier build of the game (two zones open, a merged lamp, parts in
/// sockets of both areas and two on the grid) loads into the same board and saves back the same.
/// </summary>
public class TodaySaveTests
{
    /// <summary>
    /// Resolved against the test's output folder, so the fixture files have to be copied there by
    /// the build.
    /// </summary>
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "today-save", name);

    [Fact]
    public void An_earlier_builds_save_loads_into_the_same_board_and_saves_back_the_same()
    {
        using var f = new CircuitFixture();
        File.Copy(Fixture("QX_PartData.json"), Path.Combine(f.DataDir, "QX_PartData.json"), true);
        File.Copy(Fixture("settings.json"), Path.Combine(f.DataDir, "settings.json"), true);
        f.Start();

        Assert.True(f.World.Log.Contains("Data Entries loaded: 7"));
        Assert.Equal(18521, f.Gc.currentMoney);
        // The count includes the starting board, which is not in the zones list: 2 means zones[0]
        // is open and zones[1] is still locked.
        Assert.Equal(2, f.Manager.zonesUnlocked);
        Assert.True(f.Manager.zones[0].IsUnlocked);
        Assert.False(f.Manager.zones[1].IsUnlocked);
        Assert.True(f.World.Log.Contains("Zone unlocked index is 0"));

        // Long enough for the camera's one-second move to the two-zone framing to finish before
        // positions are compared.
        f.Host.StepSeconds(2.2f);
        (string Socket, QX_PartType Type, int Level)[] docked =
        [
            ("A_Lamp1", QX_PartType.Lamp, 1),
            ("A_Battery", QX_PartType.Battery, 1),
            ("B1_Lamp1", QX_PartType.Lamp, 2),
            ("A_Transformer", QX_PartType.Transformer, 1),
            ("B1_Battery", QX_PartType.Battery, 3),
        ];
        foreach (var (name, type, level) in docked)
        {
            var socket = f.Socket(name);
            var part = socket.slottedPart!;
            Assert.Equal((type, level), (part.type, part.partLevel));
            Assert.Same(socket.Transform, part.Transform.Parent);
            Assert.Equal(socket.Transform.Position, part.Transform.Position);
        }
        // Filters the manager's whole slot list, so a sixth filled socket would fail here. The
        // names follow the order of that list, not of the docked table above.
        Assert.Equal(["A_Battery", "A_Transformer", "A_Lamp1", "B1_Battery", "B1_Lamp1"],
            f.Manager.slots.Where(s => s.slotted).Select(s => s.Name));
        Assert.Equal(3, f.Socket("B1_Battery").electricPath!.PowerLevel);
        Assert.Equal([(QX_PartType.Battery, 1, 0), (QX_PartType.Lamp, 4, 1)],
            f.Grid.addedParts.Select(i => (i.part.type, i.part.partLevel, i.gridIndex)));
        // Five parts in sockets and two on the grid; an eighth would mean one was created twice or
        // left loose.
        Assert.Equal(7, f.World.Components<QX_Part>().Count);
        AssertNear(CircuitFraming.TwoZone.Camera, Camera.Main!.Transform.Position);

        // Saved again: the same file, but for run-time ids and the money the lamps have paid since.
        f.Host.PressKey(Key.M);
        f.Host.Step();
        using var before = JsonDocument.Parse(File.ReadAllText(Fixture("QX_PartData.json")));
        using var after = JsonDocument.Parse(File.ReadAllText(Path.Combine(f.DataDir, "QX_PartData.json")));
        // Checked against the live money because AssertSame passes over the value of income.
        Assert.Equal(f.Gc.currentMoney, after.RootElement.GetProperty("income").GetInt32());
        AssertSame(before.RootElement, after.RootElement, "");
    }

    private static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
        Assert.True((expected - actual).Length() < 1e-3f, $"expected {expected}, got {actual}");

    private static void AssertSame(JsonElement a, JsonElement b, string at)
    {
        // True and false are separate kinds, so a flipped boolean already fails here.
        Assert.True(a.ValueKind == b.ValueKind, $"{at}: {a.ValueKind} against {b.ValueKind}");
        switch (a.ValueKind)
        {
            case JsonValueKind.Object:
                var ka = a.EnumerateObject().Select(p => p.Name).ToArray();
                // Names are compared in file order, so a missing, added or reordered property
                // fails. That includes instanceID and income, whose values alone are exempt.
                Assert.Equal(ka, b.EnumerateObject().Select(p => p.Name).ToArray());
                foreach (var k in ka)
                    if (k is not ("instanceID" or "income")) AssertSame(a.GetProperty(k), b.GetProperty(k), at + "/" + k);
                break;
            case JsonValueKind.Array:
                Assert.True(a.GetArrayLength() == b.GetArrayLength(), $"{at}: {a.GetArrayLength()} entries against {b.GetArrayLength()}");
                for (int i = 0; i < a.GetArrayLength(); i++) AssertSame(a[i], b[i], $"{at}[{i}]");
                break;
            case JsonValueKind.Number:
                // Leaves room for float rounding: 1.5 against 1.50005 passes, 1.5 against 1.5002
                // does not.
                Assert.True(Math.Abs(a.GetDouble() - b.GetDouble()) < 1e-4, $"{at}: {a.GetDouble()} against {b.GetDouble()}");
                break;
            default:
                Assert.Equal(a.ToString(), b.ToString());
                break;
        }
    }
}
