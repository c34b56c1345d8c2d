/*
 * Checks the JSON that HeadlessHost.DumpState writes about a scene: which component members it
 * holds, how values are encoded, and what an object's own entry contains. A test builds a scene,
 * parses the dump with Dump, then picks an object by name through Entry and a component's members
 * by type through Fields. Gauge supplies members that must be written beside ones that must be
 * left out; the other tests use the engine's own labels, button and transforms.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using System.Text.Json;
using Xunit;

namespace Engine.Tests.Core;

public class StateDumpTests
{
    /// <summary>Members of every kind the dump has to take or leave.</summary>
    private sealed class Gauge : Behaviour
    {
        /// <summary>
        /// Private, so the dump does not list it. Text cuts it to length; characters left over from
        /// a longer earlier text stay behind but are not shown.
        /// </summary>
        private readonly char[] chars = new char[16];
        private int length;

        public Vector3 Offset;
        public Quaternion Turn = Quaternion.Identity;
        public SceneObject? Target;
        public int? Limit;
        public List<int> Items = [1, 2];
        /// <summary>
        /// Counts runs of Costly's getter. It is a public field and so is dumped itself, while its
        /// value tells whether the dump touched the marked property.
        /// </summary>
        public int CostlyReads;

        /// <summary>Kept in a buffer, as the engine's labels keep theirs: only the property has it.</summary>
        public string Text => new(chars, 0, length);
        public Color Tint { get; set; }
        /// <summary>
        /// A getter that throws must cost only its own value: the dump writes null for it and goes
        /// on.
        /// </summary>
        public int Broken => throw new InvalidOperationException("torn down");
        [NotInDump]
        public float Costly { get { CostlyReads++; return 1f; } }
        public int Secret { private get; set; }
        public int this[int i] => i + Secret;
        /// <summary>
        /// Returns another component, so it stands for the reference properties that are skipped;
        /// the reference field Target is written, as an id.
        /// </summary>
        public Transform Anchor => Transform;

        public void SetText(string s)
        {
            // CopyTo throws if the text is longer than the 16 characters of the buffer.
            s.CopyTo(chars);
            length = s.Length;
        }
    }

    /// <summary>
    /// The returned element reads from its JsonDocument, so the document must stay undisposed while
    /// a test uses it.
    /// </summary>
    private static JsonElement Dump(HeadlessHost host) => JsonDocument.Parse(host.DumpState()).RootElement;

    /// <summary>
    /// Single throws on no match and on two, so object names looked up here must be unique in the
    /// scene.
    /// </summary>
    private static JsonElement Entry(JsonElement dump, string name) =>
        dump.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == name);

    private static JsonElement Fields(JsonElement dump, string name, string type) =>
        Entry(dump, name).GetProperty("components").EnumerateArray()
            .Single(c => c.GetProperty("type").GetString() == type).GetProperty("fields");

    /// <summary>
    /// Gives components in written order: x, y, z for a vector, x, y, z, w for a quaternion and r,
    /// g, b, a for a colour.
    /// </summary>
    private static float[] Floats(JsonElement e) => e.EnumerateArray().Select(v => v.GetSingle()).ToArray();

    [Fact]
    public void Readable_properties_and_vector_fields_are_written_and_the_rest_is_left_out()
    {
        Gauge first = null!;
        SceneObject target = null!;
        using var host = HeadlessHost.WithScene(_ =>
        {
            target = new SceneObject("Target");
            first = new SceneObject("First").AddComponent<Gauge>();
            first.SetText("12 left");
            first.Offset = new Vector3(1.5f, -2f, 0.25f);
            first.Turn = new Quaternion(0f, 0.6f, 0f, 0.8f);
            first.Tint = new Color(1f, 0.5f, 0.25f, 0.75f);
            first.Target = target;
            first.Limit = 7;
            var second = new SceneObject("Second").AddComponent<Gauge>();
            second.SetText("none");
            second.Tint = Color.Blue;
        });
        host.Step();

        var dump = Dump(host);
        // The names are sorted ordinally, which puts capitals before small letters and so
        // "enabled" last. Adding a public member to Gauge may change this list.
        var f = Fields(dump, "First", nameof(Gauge));
        // Left out: the base classes' plumbing (name, tag, ids, owner, transform, world, a second
        // "Enabled"), the marked property, a non-public getter, the indexer, a list and a reference property.
        Assert.Equal(["Broken", "CostlyReads", "Limit", "Offset", "Target", "Text", "Tint", "Turn", "enabled"],
            f.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
        // Reading first.CostlyReads on the live object shows that the getter did not run even
        // after the fields were written.
        Assert.Equal(0, first.CostlyReads);
        Assert.Equal("12 left", f.GetProperty("Text").GetString());
        Assert.Equal([1.5f, -2f, 0.25f], Floats(f.GetProperty("Offset")));
        Assert.Equal([0f, 0.6f, 0f, 0.8f], Floats(f.GetProperty("Turn")));
        Assert.Equal([1f, 0.5f, 0.25f, 0.75f], Floats(f.GetProperty("Tint")));
        Assert.Equal(target.InstanceId, f.GetProperty("Target").GetInt32());
        Assert.Equal(7, f.GetProperty("Limit").GetInt32());
        Assert.Equal(JsonValueKind.Null, f.GetProperty("Broken").ValueKind);

        // The throw on the first object ends nothing; the second has its own values, not the first's.
        var s = Fields(dump, "Second", nameof(Gauge));
        Assert.Equal("none", s.GetProperty("Text").GetString());
        Assert.Equal([0f, 0f, 1f, 1f], Floats(s.GetProperty("Tint")));
        // Members never set on the second Gauge keep their keys and hold JSON null; they are not
        // dropped.
        Assert.Equal(JsonValueKind.Null, s.GetProperty("Target").ValueKind);
        Assert.Equal(JsonValueKind.Null, s.GetProperty("Limit").ValueKind);
    }

    [Fact]
    public void Label_texts_colours_and_a_button_s_interactable_flag_are_in_the_dump()
    {
        using var host = HeadlessHost.WithScene(_ =>
        {
            var canvas = UI.Canvas();
            var coins = UI.Text(canvas.Transform, "Coins", "0", UILayout.Center(0, 0, 300, 100), color: new Color(0.2f, 0.8f, 0.4f));
            // Replaces the starting "0", so the dump has to show the current text and not the one
            // given at creation.
            coins.SetText("1,250");
            var buy = UI.Button(canvas.Transform, "Buy", "BUY", UILayout.Center(0, -200, 300, 100), Color.Green);
            buy.Interactable = false;
            var tag = new SceneObject("Tag").AddComponent<TextMesh>();
            tag.SetText("x3");
            tag.Color = Color.Red;
        });
        host.Step();

        var dump = Dump(host);
        var coins = Fields(dump, "Coins", nameof(UIText));
        Assert.Equal("1,250", coins.GetProperty("Text").GetString());
        // The fourth value is the alpha, 1 when the colour is made from three numbers.
        Assert.Equal([0.2f, 0.8f, 0.4f, 1f], Floats(coins.GetProperty("Color")));
        Assert.False(Fields(dump, "Buy", nameof(UIButton)).GetProperty("Interactable").GetBoolean());
        // The button's caption sits on an object of its own called Label. A second object with
        // that name in this scene would make Entry throw.
        Assert.Equal("BUY", Fields(dump, "Label", nameof(UIText)).GetProperty("Text").GetString());
        var tag = Fields(dump, "Tag", nameof(TextMesh));
        Assert.Equal("x3", tag.GetProperty("Text").GetString());
        Assert.Equal([1f, 0f, 0f, 1f], Floats(tag.GetProperty("Color")));
    }

    [Fact]
    public void An_object_s_entry_has_its_world_position_and_its_local_scale_and_rotation()
    {
        using var host = HeadlessHost.WithScene(_ =>
        {
            var arm = new SceneObject("Arm");
            arm.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
            arm.Transform.LocalRotation = MathX.Euler(0f, 90f, 0f);
            arm.Transform.LocalScale = new Vector3(4f);
            var hand = new SceneObject("Hand", arm.Transform);
            hand.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
            hand.Transform.LocalRotation = MathX.Euler(30f, 45f, 10f);
            hand.Transform.LocalScale = new Vector3(2f, 0.5f, 3f);
        });

        // No Step comes before the dump, so the world position has to be right without a frame
        // having run.
        var hand = Entry(Dump(host), "Hand");
        // Unsorted, unlike the member names above: here the order of the keys is checked too.
        Assert.Equal(["id", "name", "path", "tag", "active", "position", "scale", "rotation", "screen", "components"],
            hand.EnumerateObject().Select(p => p.Name));
        // Half a unit forward on an arm turned right and scaled 4: 2 units along +x from the arm.
        var position = Floats(hand.GetProperty("position"));
        Assert.Equal([12f, 0f, 0f], position.Select(v => MathF.Round(v, 3)));
        // The local scale; multiplied by the arm's 4 it would read 8, 2, 12.
        Assert.Equal([2f, 0.5f, 3f], Floats(hand.GetProperty("scale")));
        var rotation = Floats(hand.GetProperty("rotation"));
        // Local Euler angles in degrees, without the arm's 90 degree turn. They have been through
        // a quaternion, hence the rounding.
        Assert.Equal([30f, 45f, 10f], rotation.Select(v => MathF.Round(v, 2)));
        Assert.Equal("Arm/Hand", hand.GetProperty("path").GetString());
        Assert.Equal(JsonValueKind.Null, hand.GetProperty("screen").ValueKind); // no camera
    }
}
