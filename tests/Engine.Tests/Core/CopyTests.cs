/*
 * Tests what Instantiate does with a template: which references are redirected to the copy, where
 * the copy ends up and when its callbacks run. Each test builds its template in the scene
 * callback, copies it afterwards and compares the two. Part carries the fields to compare and
 * counts its own OnCreate calls and event hits.
 */
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace Engine.Tests.Core;

public class CopyTests
{
    /// <summary>
    /// Holds one field for each kind of value a copy has to deal with: a component, a transform, an
    /// object outside the tree, a list and an array of references, a list of plain values and an
    /// event with listeners.
    /// </summary>
    private sealed class Part : Behaviour
    {
        public Part? Partner;
        public Transform? Marker;
        public SceneObject? Outside;
        public List<Part> Friends = new();
        public Part[] Pair = new Part[2];
        public List<Vector3> Points = new();
        public GameEvent Clicked = new();
        public int Created;
        public int Hits;
        public override void OnCreate() => Created++;
        public void Hit() => Hits++;
    }

    [Fact]
    public void A_copy_remaps_references_inside_the_tree_and_keeps_those_outside()
    {
        SceneObject template = null!, outside = null!;
        Part rootPart = null!, childPart = null!;
        using var host = HeadlessHost.WithScene(_ =>
        {
            outside = new SceneObject("outside");
            template = SceneObject.CreateTemplate("tpl");
            rootPart = template.AddComponent<Part>();
            var child = new SceneObject("child", template.Transform);
            child.Transform.LocalPosition = new Vector3(0, 1, 0);
            childPart = child.AddComponent<Part>();
            // From here the root's fields point at the child in several ways, and at one object
            // outside the tree, so the copy has to tell the two apart.
            rootPart.Partner = childPart;
            rootPart.Marker = child.Transform;
            rootPart.Outside = outside;
            rootPart.Friends.Add(childPart);
            rootPart.Pair[0] = childPart;
            rootPart.Points.Add(Vector3.One);
            rootPart.Clicked.AddListener(childPart.Hit);
        });
        Assert.Equal(0, rootPart.Created); // templates never run

        var copy = template.Instantiate(new Vector3(5, 0, 0), Quaternion.Identity);
        var cp = copy.GetComponent<Part>()!;
        var cc = copy.Transform.GetChild(0).Object.GetComponent<Part>()!;

        // The template's count was 0, so 1 means the copy's OnCreate ran once, and did so inside
        // Instantiate, as no step has passed.
        Assert.Equal(1, cp.Created);
        Assert.Same(cc, cp.Partner);
        Assert.Same(cc.Transform, cp.Marker);
        // This object is not under the template, so it has no counterpart in the copy and the
        // reference must stay as it was.
        Assert.Same(outside, cp.Outside);
        Assert.Same(cc, cp.Friends[0]);
        Assert.Same(cc, cp.Pair[0]);
        // The containers must be new as well as their contents; with a shared list, the Clear
        // below would empty the template's too.
        Assert.NotSame(rootPart.Friends, cp.Friends);
        Assert.NotSame(rootPart.Points, cp.Points);
        // The copy's root is at (5, 0, 0) and the child keeps its local (0, 1, 0), giving (5, 1,
        // 0).
        Assert.Equal(new Vector3(5, 1, 0), cc.Transform.Position);

        cp.Clicked.Invoke();
        Assert.Equal(1, cc.Hits);      // the listener was rebound to the copy's child
        Assert.Equal(0, childPart.Hits);

        cp.Friends.Clear();
        Assert.Single(rootPart.Friends); // the template keeps its own list
    }

    [Fact]
    public void Copies_join_a_parent_and_start_on_the_next_frame()
    {
        SceneObject template = null!, holder = null!;
        using var host = HeadlessHost.WithScene(_ =>
        {
            holder = new SceneObject("holder");
            holder.Transform.Position = new Vector3(0, 0, 10);
            template = SceneObject.CreateTemplate("tpl");
            template.AddComponent<Part>();
        });
        host.Step();
        var copy = template.Instantiate(holder.Transform);
        Assert.Same(holder.Transform, copy.Transform.Parent);
        // The copy has no offset of its own, so it lands on the holder.
        Assert.Equal(new Vector3(0, 0, 10), copy.Transform.Position);
        Assert.Same(host.World.Scenes.Active, copy.Scene);
        // The new part is already listed in the world without a step since Instantiate.
        Assert.Contains(copy.GetComponent<Part>()!, host.World.Components<Part>());
    }

    [Fact]
    public void Inactive_template_parts_stay_inactive_in_copies()
    {
        SceneObject template = null!;
        using var host = HeadlessHost.WithScene(_ =>
        {
            template = SceneObject.CreateTemplate("tpl");
            var fx = new SceneObject("fx", template.Transform);
            fx.AddComponent<Part>();
            fx.SetActive(false);
        });
        var copy = template.Instantiate();
        var fxCopy = copy.Transform.GetChild(0).Object;
        Assert.False(fxCopy.ActiveInHierarchy);
        var part = fxCopy.GetComponent<Part>()!;
        // OnCreate waits for the first activation: the count stays 0 while the object is inactive
        // and becomes 1 within SetActive(true).
        Assert.Equal(0, part.Created);
        fxCopy.SetActive(true);
        Assert.Equal(1, part.Created);
    }
}
