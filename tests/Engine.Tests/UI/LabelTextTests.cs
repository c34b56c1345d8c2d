/*
 * Checks LabelText, which holds a label's characters with a version number that tells when they
 * changed. Characters come in as a string or a span, and Text gives them back as a string that is
 * reused until the next change. One test goes through UIText and TextMesh, to see that copied
 * objects do not share a label.
 */
using System;
using Xunit;

namespace Engine.Tests.ScreenUI;

public class LabelTextTests
{
    [Fact]
    public void The_version_moves_only_when_the_characters_change()
    {
        var label = new LabelText();
        Assert.Equal("", label.Text);
        int v0 = label.Version;
        Assert.False(label.Set(""));
        Assert.True(label.Set("12.50k"));
        Assert.Equal(v0 + 1, label.Version);
        // The span overload and the Text setter compare characters too, so equal text leaves the
        // version alone.
        Assert.False(label.Set("12.50k".AsSpan()));
        label.Text = "12.50k";
        Assert.Equal(v0 + 1, label.Version);
        Assert.True(label.Set("12.5"));  // shorter: the old tail must not show
        Assert.Equal("12.5", label.Text);
        Assert.True(label.Set("a much longer text than the buffer held"));
        Assert.Equal("a much longer text than the buffer held", label.Text);
        // Three real changes so far: "12.50k", "12.5" and the long text.
        Assert.Equal(v0 + 3, label.Version);
        label.Text = null!;
        Assert.Equal("", label.Text);
    }

    [Fact]
    public void The_string_is_made_once_per_change_and_a_set_string_is_kept()
    {
        var label = new LabelText();
        label.Set("LEVEL 3".AsSpan());
        string first = label.Text;
        Assert.Same(first, label.Text);
        // Joined at run time, so it is a new instance and Assert.Same can only pass if this very
        // object was kept.
        string given = string.Concat("Lvl ", "4");
        label.Text = given;
        Assert.Same(given, label.Text);
        // New characters must also drop the kept string, or Text would return "Lvl 4".
        label.Set("Lvl 5".AsSpan());
        Assert.Equal("Lvl 5", label.Text);
    }

    [Fact]
    public void A_copied_label_has_its_own_characters()
    {
        using var host = HeadlessHost.WithScene(_ => { });
        var canvas = UI.Canvas();
        var text = UI.Text(canvas.Transform, "Money", "100", UILayout.Center(0, 0, 300, 80));
        var world = new SceneObject("Tag").AddComponent<TextMesh>();
        world.SetText("x2");
        var copy = text.Owner.Instantiate(canvas.Transform).GetComponent<UIText>()!;
        var worldCopy = world.Owner.Instantiate().GetComponent<TextMesh>()!;
        copy.SetText("250");
        worldCopy.SetText("x3");
        Assert.Equal("100", text.Text);
        Assert.Equal("250", copy.Text);
        Assert.Equal("x2", world.Text);
        Assert.Equal("x3", worldCopy.Text);
        Assert.NotSame(text.Label, copy.Label);
    }

    [Fact]
    public void Setting_text_from_a_span_every_frame_allocates_nothing()
    {
        var label = new LabelText();
        Span<char> chars = stackalloc char[8];
        // Seven characters make room before the count starts; the loop never needs more than
        // three.
        label.Set("0000000");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            i.TryFormat(chars, out int n);
            label.Set(chars[..n]);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Read after the measurement, because making the string allocates.
        Assert.Equal("999", label.Text);
    }
}
