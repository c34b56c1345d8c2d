/*
 * Checks scene loading, objects kept across loads and lookup by tag. ThreeScenes builds scenes 0
 * to 2, each with one labelled Marker, and loads scene 0 at once; later loads are requested
 * through World.Scenes and take effect in the next Step. Markers report their destruction in a
 * static list, which shows what a load tore down.
 */
using System.Collections.Generic;
using Xunit;

namespace Engine.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Static, so it outlives a host and carries labels from one test to the next; a test that
        /// reads it must clear it first.
        /// </summary>
        public static readonly List<string> Destroyed = new();
        public string Label = "";
        public override void OnDestroy() => Destroyed.Add(Label);
    }

    private static HeadlessHost ThreeScenes()
    {
        var build = new List<SceneDefinition>();
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one variable shared by its closures. Without this copy the callbacks,
            // run later, would see i = 3.
            int n = i;
            build.Add(new SceneDefinition($"S{n}", _ => new SceneObject($"obj{n}").AddComponent<Marker>().Label = $"m{n}"));
        }
        var host = new HeadlessHost(build);
        host.Load(0);
        return host;
    }

    [Fact]
    public void A_requested_load_happens_at_the_end_of_the_frame()
    {
        using var host = ThreeScenes();
        Marker.Destroyed.Clear();
        Assert.True(host.World.Scenes.LoadScene(2));
        // The request only queues the load: scene 0 stays active until the frame ends.
        Assert.Equal(0, host.World.Scenes.ActiveBuildIndex);
        host.Step();
        Assert.Equal(2, host.World.Scenes.ActiveBuildIndex);
        Assert.Equal(["m0"], Marker.Destroyed);
        Assert.NotNull(host.World.FindByName("obj2"));
        Assert.Null(host.World.FindByName("obj0"));
        host.World.Scenes.ReloadActive();
        host.Step();
        Assert.Equal(2, host.World.Scenes.ActiveBuildIndex);
        // One Marker means the reload destroyed the old obj2 as well as making a new one.
        Assert.Single(host.World.Components<Marker>());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void An_index_outside_the_build_is_logged_and_the_scene_stays(int index)
    {
        using var host = ThreeScenes();
        Assert.False(host.World.Scenes.LoadScene(index));
        host.Step();
        Assert.Equal(0, host.World.Scenes.ActiveBuildIndex);
        Assert.True(host.World.Log.Contains("outside the build", LogLevel.Error));
    }

    [Fact]
    public void Kept_objects_survive_loads()
    {
        using var host = ThreeScenes();
        var keeper = new SceneObject("keeper");
        keeper.KeepAcrossScenes();
        host.World.Scenes.LoadScene(1);
        host.Step();
        Assert.True(keeper.IsAlive());
        Assert.Same(keeper, host.World.FindByName("keeper"));
    }

    [Fact]
    public void Finding_by_tag_and_type_skips_inactive_objects()
    {
        using var host = HeadlessHost.WithScene(_ =>
        {
            var a = new SceneObject("a") { Tag = "Floor" };
            var b = new SceneObject("b") { Tag = "Floor" };
            b.SetActive(false);
        });
        var found = new List<SceneObject>();
        host.World.FindAllWithTag("Floor", found);
        Assert.Single(found);
        Assert.Equal("a", host.World.FindWithTag("Floor")!.Name);
    }
}
