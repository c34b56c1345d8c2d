/*
 * Plays the board that CircuitFixture starts and checks what a new game offers: the first parts,
 * the wiring, the development keys and the look of every part level. The wiring test walks
 * connectedSlots downstream from the batteries, then uses OnLoop to check that sockets and
 * junctions lie on a wire. The level test goes through a part's visuals with Levels and compares
 * them by the text that Look makes of each.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Game.Circuit;
using Xunit;
using static Game.Circuit.QX_Part;

namespace Game.Tests.Circuit;

public class BoardTests
{
    [Fact]
    public void A_fresh_board_has_a_battery_in_the_grid_and_a_working_lamp_in_a_wired_socket()
    {
        using var f = new CircuitFixture();
        Assert.Equal(1, f.Grid.usedSlots);
        Assert.Equal(QX_PartType.Battery, f.Cell(0).slottedPart!.type);
        var lamp = f.LampSocketA.slottedPart!;
        Assert.Equal(QX_PartType.Lamp, lamp.type);
        Assert.Equal(Vector3.Zero, lamp.CurrentVisual.Transform.LocalPosition);
        // The socket status, the lamp's used flag and the income list are read after 1.1 seconds
        // of play, not straight after the start.
        f.Host.StepSeconds(1.1f);
        Assert.Equal(QX_Slot.QX_SlotStatus.Consuming, f.LampSocketA.slotStatus);
        Assert.True(lamp.isUsed);
        Assert.Contains(lamp, IncomeRateCalculator.Instance.activeSlottedParts);
        Assert.Empty(f.World.Haptics.Calls); // no docking feedback at start-up

        // Every battery socket owns a loop starting inside it; every other socket sits on a loop or a
        // junction branch and is reached downstream of a battery socket, without cycles.
        var batteries = f.Manager.slots.Where(s => s.electricPath is not null).ToList();
        Assert.Equal(["A_Battery", "B1_Battery", "B2_Battery", "C1_Battery", "C2_Battery", "C3_Battery", "C4_Battery"],
            batteries.Select(s => s.Name));
        var reached = new HashSet<QX_Slot>();
        // Follows every link without skipping sockets already reached, so a cycle would never end
        // by itself. A path without repeats visits at most slots.Count sockets, at depths 0 to
        // Count - 1; arriving at depth Count therefore proves a repeat. The starting battery is
        // not added to the set, only what lies downstream of it.
        void Walk(QX_Slot s, int depth)
        {
            Assert.True(depth < f.Manager.slots.Count, "the wiring has a cycle");
            foreach (var d in s.connectedSlots) { reached.Add(d); Walk(d, depth + 1); }
        }
        foreach (var b in batteries)
        {
            Assert.True(b.GetComponent<BoxCollider>()!.Bounds.Contains(b.electricPath!.waypoints[0].Position));
            Walk(b, 0);
        }
        foreach (var s in f.Manager.slots)
        {
            if (s.electricPath is not null) continue;
            Assert.Contains(s, reached);
            var centre = s.Transform.Position;
            var wires = new List<QX_ElectricPath>();
            // Searches from the root and includes inactive objects, so wires in areas that are
            // switched off count too. Junction paths must be in the list as well, because a branch
            // lamp lies on the branch and not on the loop.
            s.Owner.Transform.Root.Object.GetComponentsInChildren(wires, includeInactive: true);
            Assert.Contains(wires, w => OnLoop(w, centre));
        }
        // Junctions copy pulses of a loop they sit on, from inside their own volume.
        var junctions = new List<QX_ElectricPath>();
        f.World.FindByName("Board")!.GetComponentsInChildren(junctions, includeInactive: true);
        junctions.RemoveAll(j => j.type != QX_ElectricPath.ElectricPathType.Junction);
        Assert.Equal(3, junctions.Count);
        foreach (var j in junctions)
        {
            Assert.True(j.GetComponent<BoxCollider>()!.Bounds.Contains(j.waypoints[0].Position));
            // Exactly one source loop is allowed for each junction, and the junction must lie on
            // that loop.
            var source = Assert.Single(j.allowedPaths);
            Assert.True(OnLoop(source, j.Transform.Position));
        }

        // Trigger volumes never take presses; the floor does, and is solid.
        Assert.All(f.Manager.slots, s => Assert.Equal(Layers.IgnorePointer, s.Owner.Layer));
        Assert.All(f.Grid.gridSlots, c => Assert.Equal(Layers.IgnorePointer, c.Object.Layer));
        var floor = f.World.FindWithTag("Floor")!;
        Assert.False(floor.GetComponent<BoxCollider>()!.IsTrigger);
    }

    [Fact]
    public void Development_keys_add_batteries_and_lamps()
    {
        // Cell 0 already holds the starting battery, so the new parts go to cells 1 and 2 in the
        // order of the key presses. The frame stepped between the presses keeps that order.
        using var f = new CircuitFixture();
        f.Host.PressKey(Key.Z);
        f.Host.Step();
        f.Host.PressKey(Key.X);
        f.Host.Step(3);
        Assert.Equal(QX_PartType.Battery, f.Cell(1).slottedPart!.type);
        Assert.Equal(QX_PartType.Lamp, f.Cell(2).slottedPart!.type);
    }

    [Theory]
    [InlineData(QX_PartType.Battery)]
    [InlineData(QX_PartType.Lamp)]
    [InlineData(QX_PartType.Transformer)]
    public void Each_level_of_a_part_looks_different_and_only_its_own_visual_shows(QX_PartType type)
    {
        using var f = new CircuitFixture();
        var part = f.Add(type);
        var looks = new HashSet<string>();
        Assert.Equal(10, part.maxLevel);
        Assert.Equal(10, Levels(part).Length);
        for (int level = 1; level <= 10; level++)
        {
            // Levels count from 1 and the visuals from 0, so level 3 must show index 2 and hide
            // the other nine.
            part.SetCustomUpgradeLevel(level);
            var shown = Levels(part).Where(v => v.ActiveSelf).ToArray();
            Assert.Same(Levels(part)[level - 1], Assert.Single(shown));
            Assert.Same(part.CurrentVisual, shown[0]);
            Assert.Equal(level == 10 ? "MAX" : $"Lvl {level}", part.levelTxt.Text);
            // Add returns false for a text already in the set, so each level is compared with all
            // the levels below it.
            Assert.True(looks.Add(Look(part.CurrentVisual)), $"level {level} looks like an earlier level");
        }
        if (type == QX_PartType.Lamp)
        {
            Assert.All(Levels(part), v => Assert.NotNull(v.GetComponentInChildren<ParticleEffect>(includeInactive: true)));
            // The sum is 55, the total when the lamp of level n has n bulbs.
            Assert.Equal(Enumerable.Range(1, 10).Sum(), part.lampBulbMesh.Length);
            Assert.NotEqual(part.lampUnlitMat.Color, part.lampLitMat.Color);
        }
        if (type == QX_PartType.Battery) Assert.True(part.batteryAnim!.HasState("QX_Battery_Bob"));
    }

    /// <summary>The loop runs through the point (on the board surface).</summary>
    private static bool OnLoop(QX_ElectricPath path, Vector3 point)
    {
        // Height is dropped, since wires run slightly above the sockets. Each segment is tested by
        // its point nearest to p.
        var p = new Vector2(point.X, point.Z);
        int n = path.waypoints.Count;
        for (int i = 0; i < n; i++)
        {
            var a = path.waypoints[i].Position;
            // The modulo closes the loop: with four points, the last segment runs from point 3
            // back to point 0.
            var b = path.waypoints[(i + 1) % n].Position;
            var a2 = new Vector2(a.X, a.Z);
            var ab = new Vector2(b.X, b.Z) - a2;
            // t is how far along the segment the nearest point lies, clamped so that it stays
            // between the ends. From (0,0) to (4,0), p = (1, 0.03) gives t = 4/16 = 0.25 and a
            // distance of 0.03, a hit; p = (5, 0) gives 1.25, clamped to 1, and a distance of 1, a
            // miss.
            float t = System.Math.Clamp(Vector2.Dot(p - a2, ab) / ab.LengthSquared(), 0f, 1f);
            if (Vector2.Distance(a2 + ab * t, p) < 0.05f) return true;
        }
        return false;
    }

    /// <summary>
    /// Any type other than lamp and transformer falls through to the battery visuals, so a new part
    /// type needs its own case here.
    /// </summary>
    private static SceneObject[] Levels(QX_Part p) => p.type switch
    {
        QX_PartType.Lamp => p.lampLevels,
        QX_PartType.Transformer => p.transformerLevels,
        _ => p.batteryLevels,
    };

    /// <summary>What a player sees of a visual: its pieces' colours and sizes.</summary>
    private static string Look(SceneObject visual)
    {
        // Pieces are joined in the order the hierarchy lists them, hidden ones included. Mesh
        // shape is not part of the text, so two levels that differ only in their meshes would
        // count as the same look.
        var renderers = new List<MeshRenderer>();
        visual.GetComponentsInChildren(renderers, includeInactive: true);
        return string.Join(";", renderers.Select(r =>
            $"{r.SharedMaterial!.Color}|{r.Owner.Transform.LocalScale}|{r.Owner.Transform.LocalPosition}"));
    }
}
