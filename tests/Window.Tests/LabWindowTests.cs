/*
 * Checks the lab build from outside, by running the executable and reading its screenshot, state
 * dump, log or stderr, and from inside, by loading one of its scenes into the shared window host
 * and reading the mesh cache's counters. The pixel checks rest on Warm, which picks the rope out
 * of the picture by colour. Tests that need no display remove it from the child's environment.
 */
using System.IO;
using System.Linq;
using Game;
using Xunit;

namespace Window.Tests;

/// <summary>The lab build in the window and its command-line options.</summary>
[Collection("Window")]
public sealed class LabWindowTests(WindowFixture window)
{
    // The rope's stripes are warm; nothing else in the hanging-rope scene is.
    private static bool Warm(Rgb c) => c.R > 110 && c.R > c.B + 80 && c.G < c.R;

    [WindowFact]
    public void The_hanging_rope_draws_as_a_lit_textured_tube()
    {
        var dir = Executable.TempDir("lab-rope");
        var shot = Path.Combine(dir, "rope.png");
        var r = Executable.Run(["--game", "lab", "--scene", "1", "--frames", "120", "--screenshot", shot, "--data-dir", dir]);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var img = PngImage.Load(shot);
        // Counts over the whole picture, so the test does not depend on where the rope hangs.
        int warm = img.Count(0, 0, img.Width, img.Height, Warm);
        Assert.True(warm > 800, $"{warm} rope pixels: the tube is not on screen");
        // Lit: the tube's shading spans a range of brightness, and both stripe colours show.
        var pixels = Enumerable.Range(0, img.Width * img.Height).Select(i => img.At(i % img.Width, i / img.Width)).Where(Warm).ToList();
        Assert.True(pixels.Max(p => p.Max) - pixels.Min(p => p.Max) > 60, "the tube looks flat (unlit)");
        // Warm only asks for green below red, so green tells the stripes apart: one colour must
        // pass 140 and the other stay under 110. Values between count for neither.
        Assert.Contains(pixels, p => p.G > 140);
        Assert.Contains(pixels, p => p.G < 110);
    }

    [WindowFact]
    public void The_ropes_tube_is_rewritten_in_place_on_the_gpu_every_frame()
    {
        var (allocations, updates, allocationsAfter, updatesAfter) = window.Run(host =>
        {
            var cache = host.Renderer.MeshCache;
            using var world = TestScene.Load(host, s => GameBuilds.For(GameBuilds.Lab)![1].Build(s));
            // These five frames let the scene make its buffers before the counters are read;
            // without them the first allocations would count as growth.
            TestScene.Shoot(host, world, "lab-rope-start", frames: 5);
            int a = cache.Allocations, u = cache.Updates;
            TestScene.Shoot(host, world, "lab-rope-later", frames: 30);
            return (a, u, cache.Allocations, cache.Updates);
        });
        // No new allocation over 30 frames, together with at least 30 updates, means that existing
        // buffers are rewritten about once a frame.
        Assert.Equal(allocations, allocationsAfter);
        Assert.True(updatesAfter - updates >= 30, $"{updatesAfter - updates} buffer rewrites in 30 frames");
    }

    [WindowFact]
    public void The_title_screens_lab_button_opens_the_scene_list()
    {
        var dir = Executable.TempDir("lab-title");
        // A press and release at one point, 120 pixels up from the bottom. The log in the "lab"
        // subfolder then shows which button was hit.
        File.WriteAllText(Path.Combine(dir, "in.txt"), "3 down 90 120\n4 up 90 120\n");
        var r = Executable.Run(["--replay", Path.Combine(dir, "in.txt"), "--frames", "20", "--data-dir", dir]);
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.True(File.Exists(Path.Combine(dir, "lab", "player.log")), "no lab data folder: the lab did not start");
    }

    [Theory]
    [InlineData("lab", "99")]
    [InlineData("circuit", "2")]
    [InlineData("runner", "40")]
    public void A_scene_outside_the_build_is_refused_with_one_line(string game, string scene)
    {
        var r = Executable.Run(["--headless", "--game", game, "--scene", scene, "--frames", "1"], withoutDisplay: true);
        Assert.Equal(2, r.ExitCode);
        // Trimming first removes the final newline, so a second entry could only be a second line
        // of output.
        var line = Assert.Single(r.StdErr.Trim().Split('\n'));
        Assert.Contains($"--scene {scene}", line);
        Assert.Contains(game, line);
    }

    [Fact]
    public void A_scene_of_the_build_starts_headless_and_help_lists_the_option()
    {
        var dir = Executable.TempDir("lab-headless");
        var dump = Path.Combine(dir, "state.json");
        var r = Executable.Run(["--headless", "--game", "lab", "--scene", "2", "--frames", "30", "--dump-state", dump, "--data-dir", dir], withoutDisplay: true);
        Assert.True(r.ExitCode == 0, r.StdErr);
        // The scene's name in the dump ties the number given with --scene to the scene that was
        // really loaded.
        Assert.Contains("FABRIK Rope", File.ReadAllText(dump));

        var help = Executable.Run(["--help"], withoutDisplay: true);
        Assert.Contains("--scene N", help.StdOut);
        Assert.Contains("lab", help.StdOut);
    }
}
