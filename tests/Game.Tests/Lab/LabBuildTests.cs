/*
 * Runs the scenes of the lab build in a headless host and checks that they load, run without
 * errors and can be opened by button or key. Build index 0 is the scene list, and entry i of
 * LabScenes.Entries is scene i + 1. Each test makes its own host through Lab and disposes it.
 * After a tap or a key press the tests step the host before they read the result, because input
 * and scene changes take effect in the frames that follow.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Game.Lab;
using Game.Rope;
using Xunit;

namespace Game.Tests.Lab;

public class LabBuildTests
{
    private static HeadlessHost Lab(int scene)
    {
        var host = new HeadlessHost(GameBuilds.For(GameBuilds.Lab));
        host.Load(scene);
        return host;
    }

    public static TheoryData<int> Scenes()
    {
        var data = new TheoryData<int>();
        // The bound is <= because the list scene comes on top of the entries: five entries would
        // give indices 0 to 5.
        for (int i = 0; i <= LabScenes.Entries.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_lab_scene_runs_and_its_ropes_stay_finite(int scene)
    {
        using var host = Lab(scene);
        host.Step(180);
        Assert.Equal(scene, host.World.Scenes.ActiveBuildIndex);
        Assert.DoesNotContain(host.World.Log.Lines, l => l.Level == LogLevel.Error);
        // In a scene without ropes the loop has nothing to check. A simulation that diverges ends
        // in NaN or infinity, which would show up in the mesh's vertices.
        foreach (var rope in host.World.Components<RopeParent>())
        {
            Assert.NotNull(rope!.TubeMesh);
            Assert.All(rope.TubeMesh!.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)));
        }
    }

    [Fact]
    public void The_scene_list_names_every_scene_and_its_buttons_open_them()
    {
        using var host = Lab(0);
        host.Step();
        var labels = host.World.Components<UIText>().Select(t => t!.Text).ToList();
        for (int i = 0; i < LabScenes.Entries.Count; i++) Assert.Contains($"{i + 1}  {LabScenes.Entries[i].Name}", labels);

        // Single also requires that just one button has this name.
        var button = host.World.Components<UIButton>().Single(b => b!.Owner.Name == "Scene 2")!;
        // The layout is brought up to date before the rectangle is read, so that the tap lands on
        // the centre of the button.
        host.World.Canvases.LayoutAll();
        var r = button.Owner.GetComponent<RectTransform>()!.GetScreenRect();
        host.Tap(r.X + r.Width / 2, r.Y + r.Height / 2);
        host.Step(3);
        Assert.Equal(2, host.World.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void Number_keys_open_scenes_and_tab_goes_back_to_the_list()
    {
        using var host = Lab(0);
        host.Step();
        host.PressKey(Key.Alpha3);
        host.Step(2);
        Assert.Equal(3, host.World.Scenes.ActiveBuildIndex);
        // Pressed inside scene 3, so the number keys have to work outside the list as well.
        host.PressKey(Key.Alpha1);
        host.Step(2);
        Assert.Equal(1, host.World.Scenes.ActiveBuildIndex);
        // A number past the last scene does nothing; with nine scenes or more, 9 opens the ninth.
        host.PressKey(Key.Alpha9);
        host.Step(2);
        Assert.Equal(LabScenes.Entries.Count >= 9 ? 9 : 1, host.World.Scenes.ActiveBuildIndex);
        host.PressKey(Key.Tab);
        host.Step(2);
        Assert.Equal(0, host.World.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void The_debug_key_shows_a_marker_at_every_point_and_handle()
    {
        using var host = Lab(2);
        host.Step(2);
        var view = LabController.Instance.debugView!;
        // Looks at the children anew at each call and counts active ones only, so markers that
        // stay in the scene but are switched off do not count as shown.
        List<SceneObject> Shown() => view.Transform.Children.Select(c => c.Object).Where(o => o.ActiveSelf).ToList();
        Assert.Empty(Shown());

        host.PressKey(LabController.DebugKey);
        host.Step();
        Assert.True(view.show);
        var rope = host.World.Components<RopeParent>().Single()!;
        int expected = host.World.Components<ShowSphereInEditor>().Count + host.World.Components<DraggableSphere>().Count;
        // Pins the make-up of scene 2: if its points or handles change, these numbers must change
        // too.
        Assert.Equal(1 + 20 + 38, expected);
        var shown = Shown();
        Assert.Equal(expected, shown.Count);
        // Point markers are spheres of radius 0.1 in red.
        var last = rope.splinePoints[^1].Position;
        // The scale is a diameter, so a radius of 0.1 gives 0.2 on each axis.
        Assert.Contains(shown, o => Vector3.Distance(o.Transform.Position, last) < 0.05f && o.Transform.LocalScale == new Vector3(0.2f));

        host.PressKey(LabController.DebugKey);
        host.Step();
        Assert.Empty(Shown());
    }
}
