/*
 * Checks how SpawnRope builds a chain of physics parts: their number, places, names, joints and
 * frozen ends, and the warnings for input out of range. Each test calls Spawner to build a
 * headless scene around one part template, then either calls Spawn directly or sets the request
 * flags and steps the host. The result is read from the children of the shared parent object. The
 * part count is length / partDistance rounded down, with the length first held to 1..1000 and the
 * count then capped at 1000. Spawner must run before Parts or host is used, since it fills those
 * fields.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Game.Kit;
using Xunit;

namespace Game.Tests.Kit2;

public sealed class SpawnRopeTests : IDisposable
{
    /// <summary>
    /// Null until Spawner runs, which is why Dispose allows for a test that ends before the host
    /// exists.
    /// </summary>
    private HeadlessHost? host;
    private SceneObject parent = null!;

    public void Dispose() => host?.Dispose();

    /// <summary>
    /// Runs configure last, after the template and parent are set, so a test's settings win over
    /// the defaults. The build callback has run by the time WithScene returns; otherwise the
    /// spawner returned here would still be null.
    /// </summary>
    private SpawnRope Spawner(float height, Action<SpawnRope>? configure = null)
    {
        SpawnRope spawner = null!;
        host = HeadlessHost.WithScene(_ =>
        {
            var part = SceneObject.CreateTemplate("Link");
            part.Tag = SpawnRope.RopeTag;
            part.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.2f, 0.1f);
            part.AddComponent<RigidBody>();
            var joint = part.AddComponent<CharacterJoint>();
            // 0.105 is half of the default spacing of 0.21. As the parts hang upside down, local
            // +y points down to the part before, so the joint lies midway between the two centres.
            joint.Anchor = new Vector3(0, 0.105f, 0);
            joint.Axis = Vector3.UnitY; // twist along the link
            joint.SwingAxis = Vector3.UnitX;
            parent = new SceneObject("Rope");
            var o = new SceneObject("Spawner");
            // x and z are not zero, so the tests can tell that the parts take them from the
            // spawner.
            o.Transform.Position = new Vector3(2, height, -1);
            spawner = o.AddComponent<SpawnRope>();
            spawner.partTemplate = part;
            spawner.parentObject = parent;
            configure?.Invoke(spawner);
        });
        return spawner;
    }

    /// <summary>
    /// Reads the live children at each call, so a call after a reset sees the new chain. The tests
    /// rely on child order being spawn order.
    /// </summary>
    private SceneObject[] Parts() => parent.Transform.Children.Select(c => c.Object).ToArray();

    /// <summary>
    /// Part n, counted from 1, is expected at n × 0.21 × height: the third at height 2 is at 3 ×
    /// 0.42 = 1.26.
    /// </summary>
    public static TheoryData<float, float[]> Heights => new()
    {
        // Spawner height 1: parts 0.21 apart from 0.21 up; height 0: all at 0; height 2: 0.42 apart.
        { 1f, [0.21f, 0.42f, 0.63f, 0.84f] },
        { 0f, [0f, 0f, 0f, 0f] },
        { 2f, [0.42f, 0.84f, 1.26f, 1.68f] },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void Parts_are_placed_up_from_the_spawner_upside_down_and_numbered(float height, float[] ys)
    {
        var s = Spawner(height);
        s.Spawn(); // defaults: 1 / 0.21 = 4.76, four parts
        var parts = Parts();
        // Rounding to four places removes single precision noise, so the arrays can be compared
        // exactly.
        Assert.Equal(ys, parts.Select(p => MathF.Round(p.Transform.Position.Y, 4)).ToArray());
        Assert.All(parts, p => Assert.Equal((2f, -1f), (p.Transform.Position.X, p.Transform.Position.Z)));
        Assert.All(parts, p => Assert.Equal(180f, MathX.Angle(Quaternion.Identity, p.Transform.Rotation), 2));
        Assert.Equal(["1", "2", "3", "4"], parts.Select(p => p.Name).ToArray());
    }

    [Fact]
    public void Each_part_after_the_first_is_jointed_to_the_one_before_and_the_first_has_no_joint()
    {
        var s = Spawner(1f);
        s.Spawn();
        var parts = Parts();
        // The template carries a joint, so Spawn has to take it off the first part, and at once:
        // no frame runs between Spawn and this check.
        Assert.Null(parts[0].GetComponent<CharacterJoint>());
        for (int i = 1; i < parts.Length; i++)
            Assert.Same(parts[i - 1].GetComponent<RigidBody>(), parts[i].GetComponent<CharacterJoint>()!.ConnectedBody);
        Assert.All(parts, p => Assert.Equal(RigidBodyConstraints.None, p.GetComponent<RigidBody>()!.Constraints));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_snap_switches_freeze_the_first_or_the_last_part_and_the_chain_hangs_from_it(bool first, bool last)
    {
        var s = Spawner(1f, r => { r.snapFirt = first; r.snapLast = last; r.length = 2; });
        s.Spawn(); // 2 / 0.21 = 9.5: nine parts
        var parts = Parts();
        Assert.Equal(9, parts.Length);
        Assert.Equal(first, parts[0].GetComponent<RigidBody>()!.Constraints == RigidBodyConstraints.FreezeAll);
        Assert.Equal(last, parts[^1].GetComponent<RigidBody>()!.Constraints == RigidBodyConstraints.FreezeAll);
        Assert.All(parts[1..^1], p => Assert.Equal(RigidBodyConstraints.None, p.GetComponent<RigidBody>()!.Constraints));
        // With both ends frozen either would do; the first is followed.
        var snapped = first ? parts[0] : parts[^1];
        var where = snapped.Transform.Position;
        host!.StepSeconds(3f);
        Assert.Equal(where, snapped.Transform.Position);
        // The 0.02 is slack for joints under load. Only stretching is limited, as a hanging chain
        // may fold its parts closer together.
        for (int i = 1; i < parts.Length; i++)
            Assert.True(Vector3.Distance(parts[i].Transform.Position, parts[i - 1].Transform.Position) < 0.21f + 0.02f, $"link {i} stretched");
    }

    [Fact]
    public void The_requests_spawn_and_reset_are_handled_next_frame_and_cleared()
    {
        var s = Spawner(1f);
        s.spawn = true;
        host!.Step();
        Assert.False(s.spawn);
        Assert.Equal(4, Parts().Length);
        s.reset = true;
        s.spawn = true; // reset first, then a fresh chain
        // The new names start at 4 + 1 = 5, yet after the second step only the new four may be
        // left.
        host.Step();
        host.Step();
        Assert.False(s.reset);
        Assert.Equal(["5", "6", "7", "8"], Parts().Select(p => p.Name).ToArray()); // the old four were still children when numbered
        s.reset = true;
        host.Step();
        host.Step();
        Assert.Empty(Parts());
    }

    /// <summary>
    /// The length is corrected before the division: 5000 becomes 1000, and 1000 / 2 = 500 parts; 0
    /// becomes 1, and 1 / 0.25 = 4.
    /// </summary>
    public static TheoryData<int, float, int, string> BadInput => new()
    {
        // length, part distance, parts made, warning
        { 1, 0f, 0, "part distance 0 spawns no parts" },
        { 1, -0.5f, 0, "part distance -0.5 spawns no parts" },
        { 5000, 2f, 500, "length 5000 is outside 1..1000; using 1000" },
        { 0, 0.25f, 4, "length 0 is outside 1..1000; using 1" },
        { 1000, 0.01f, 1000, "100000 parts asked, capped at 1000" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_lengths_and_distances_spawn_within_the_editors_limits_with_a_warning(int length, float distance, int parts, string warning)
    {
        var s = Spawner(1f, r => { r.length = length; r.partDistance = distance; });
        s.Spawn();
        Assert.Equal(parts, Parts().Length);
        Assert.Contains(host!.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(warning));
    }

    /// <summary>
    /// 1/128 and 0.125 are exact in binary, so the divisions give whole numbers (10 × 128 = 1280,
    /// 125 × 8 = 1000, 7 × 128 = 896) and no rounding can tip a count one lower.
    /// </summary>
    public static TheoryData<int, float, int, string?> Caps => new()
    {
        // length, part distance, parts made, the one warning (none up to the cap)
        { 10, 1f / 128f, 1000, "SpawnRope on 'Spawner': 1280 parts asked, capped at 1000." },
        { 125, 0.125f, 1000, null }, // exactly the cap
        { 7, 1f / 128f, 896, null },
    };

    [Theory]
    [MemberData(nameof(Caps))]
    public void Past_1000_parts_the_rope_is_capped_with_a_warning_and_up_to_it_spawns_quietly(int length, float distance, int parts, string? warning)
    {
        var s = Spawner(1f, r => { r.length = length; r.partDistance = distance; });
        s.Spawn();
        Assert.Equal(parts, Parts().Length);
        var warnings = host!.World.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();
        // Compares the whole list of warnings, so a repeated or an extra one fails too.
        Assert.Equal(warning is null ? [] : [warning], warnings);
    }
}
