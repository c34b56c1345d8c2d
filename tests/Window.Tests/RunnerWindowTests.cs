/*
 * Starts the shipped level01.json with a scripted tap, runs it for 90 frames and checks that body,
 * head and road show up where the camera projects them. World state is read inside the window
 * callback; colours are then counted in small boxes around the returned points.
 */
using System.Numerics;
using Engine;
using Game.Snake;
using Xunit;

namespace Window.Tests;

/// <summary>The runner level drawn in a real window after the start tap.</summary>
[Collection("Window")]
public sealed class RunnerWindowTests(WindowFixture window)
{
    [WindowFact]
    public void After_the_tap_the_snakes_tube_and_the_road_are_on_screen()
    {
        var (img, body, head, road) = window.Run(host =>
        {
            using var world = TestScene.Load(host, s => RunnerScene.Build(s, RunnerLevelFile.LoadShipped("level01.json")));
            var input = new ScriptedInput();
            // The start panel fills the screen: a tap in its middle starts the run. Input frames
            // count the window's frames, which earlier tests have already advanced.
            long first = host.FrameIndex;
            input.Down(first + 4, host.Width / 2f, host.Height / 2f);
            input.Up(first + 6, host.Width / 2f, host.Height / 2f);
            var shot = TestScene.Shoot(host, world, "runner", frames: 90, input: input);
            var snake = VZ_SnakeController.Instance;
            // If the tap did not start the run, the test stops here and not at a puzzling colour
            // count.
            Assert.True(snake.IsMoving);
            var cam = Camera.Main!;
            var points = snake.rope.splinePoints;
            var mid = points[points.Count / 2].Position;
            // Six units beyond the distance travelled and 2.5 to the side, to sample the road
            // itself.
            var side = snake.roadPath.PointAtDistance(snake.distanceTravelled + 6f) + new Vector3(-2.5f, 0f, 0f);
            return (shot, cam.WorldToScreenPoint(mid), cam.WorldToScreenPoint(snake.headPoint.Transform.Position), cam.WorldToScreenPoint(side));
        });

        static bool Green(Rgb p) => p.G > 110 && p.G > p.R + 30 && p.G > p.B + 30;
        // Dark and nearly grey, with blue no lower than green: (60, 62, 70) passes, (40, 120, 40)
        // does not.
        static bool Asphalt(Rgb p) => p.Max < 150 && p.B >= p.G && p.Max - System.Math.Min(p.R, System.Math.Min(p.G, p.B)) < 50;
        // Screen y grows upwards but image rows grow downwards, hence the flip. The box holds 576
        // pixels, so 150 is about a quarter.
        int bodyGreen = img.Count((int)body.X - 12, img.Height - 1 - (int)body.Y - 12, 24, 24, Green);
        int headGreen = img.Count((int)head.X - 12, img.Height - 1 - (int)head.Y - 12, 24, 24, Green);
        int asphalt = img.Count((int)road.X - 15, img.Height - 1 - (int)road.Y - 15, 30, 30, Asphalt);
        Assert.True(bodyGreen > 150, $"body at {body}: {bodyGreen} green pixels");
        Assert.True(headGreen > 150, $"head at {head}: {headGreen} green pixels");
        Assert.True(asphalt > 600, $"road at {road}: {asphalt} asphalt pixels");
    }
}
