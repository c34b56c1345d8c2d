/*
 * Checks that transforms without children never share a child list, so that a child given to one
 * leaf does not appear under another. It covers direct creation, template copies and reparenting
 * in a single run.
 */
using Xunit;

namespace Engine.Tests.Core;

public class LeafTransformTests
{
    [Fact]
    public void Children_given_to_one_leaf_stay_its_own()
    {
        using var host = HeadlessHost.WithScene(_ => { });
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var child = new SceneObject("child", a.Transform);
        Assert.Equal([child.Transform], a.Transform.Children);
        Assert.Equal(0, b.Transform.ChildCount);
        Assert.Equal(0, child.Transform.ChildCount);

        // Copies link their children without scene work; the template's other leaves stay bare.
        var template = SceneObject.CreateTemplate("t");
        var leaf = new SceneObject("leaf", template.Transform);
        new SceneObject("grandchild", leaf.Transform);
        var copy = template.Instantiate();
        Assert.Equal("grandchild", copy.Transform.GetChild(0).GetChild(0).Object.Name);
        // Making the copy must not add its grandchild to the template's leaf, which keeps exactly
        // one.
        Assert.Equal(1, leaf.Transform.ChildCount);
        Assert.Equal(0, b.Transform.ChildCount);
        Assert.Equal(0, copy.Transform.GetChild(0).GetChild(0).ChildCount);

        // Moving the child must take it out of the old parent's list as well as add it to the new
        // one.
        child.Transform.SetParent(b.Transform);
        Assert.Equal(0, a.Transform.ChildCount);
        Assert.Equal([child.Transform], b.Transform.Children);
    }
}
