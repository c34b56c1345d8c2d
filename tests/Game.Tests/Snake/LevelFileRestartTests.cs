/*
 * Checks that pressing R in a running game reads its level file again. Level writes the JSON,
 * LevelFileFixture saves it in its data folder and launches the runner on it, and the test then
 * rewrites the file under the live game. A valid file replaces the level, while an invalid one
 * leaves it running and puts the reason on screen.
 */
using System.IO;
using System.Linq;
using Engine;
using Game.Snake;
using Xunit;

namespace Game.Tests.Snake;

public sealed class LevelFileRestartTests
{
    /// <summary>
    /// Speeds here are whole because a fraction would be written with the current culture's decimal
    /// mark, which JSON may not accept.
    /// </summary>
    private static string Level(float speed, int eatIndex) => $$"""
        {
          "road": [[0, 0, 0], [0, 0, 200]],
          "speed": {{speed}},
          "cars": [{ "distance": 40, "x": 0, "eatIndex": {{eatIndex}} }],
          "endZone": { "distance": 150, "blocks": 2, "hp": [1, 1] },
          "treasure": { "distance": 170 }
        }
        """;

    private sealed class LevelFileFixture : GameFixture
    {
        public readonly string File;

        public LevelFileFixture(string json) : base("cs-levelfile-", null)
        {
            File = Path.Combine(DataDir, "trial.json");
            System.IO.File.WriteAllText(File, json);
            // Start comes last because Launch hands File to the build, so the path and the file
            // must exist by then.
            Start();
        }

        protected override HeadlessHost Launch()
        {
            var host = new HeadlessHost(Game.GameBuilds.For(Game.GameBuilds.Runner, File), LaunchOptions);
            host.Load(0);
            return host;
        }

        protected override void AfterLaunch() => Host.Step(2);
    }

    [Fact]
    public void R_reads_the_file_again_and_a_spoiled_file_keeps_the_level_and_says_why()
    {
        using var f = new LevelFileFixture(Level(10, 3));
        Assert.Equal(10f, VZ_SnakeController.Instance.speed);
        Assert.Equal(3, f.World.Components<VZ_Car>().Single().eatIndex);

        File.WriteAllText(f.File, Level(14, 2));
        f.Host.PressKey(Key.R);
        f.Host.Step(3);
        Assert.Equal(14f, VZ_SnakeController.Instance.speed);
        Assert.Equal(2, f.World.Components<VZ_Car>().Single(c => c.Alive).eatIndex);

        // The replaced text must match Level's spacing exactly, or the file stays valid and no
        // error appears.
        File.WriteAllText(f.File, Level(14, 2).Replace("\"eatIndex\": 2", "\"eatIndex\": -4"));
        var snake = VZ_SnakeController.Instance;
        f.Host.PressKey(Key.R);
        f.Host.Step(3);
        // A reload would have put a new controller in Instance.
        Assert.Same(snake, VZ_SnakeController.Instance); // not reloaded
        var error = f.World.FindByName("LevelFileError")!.GetComponent<UIText>()!;
        Assert.True(error.Owner.ActiveInHierarchy);
        Assert.Equal("trial.json: cars[0].eatIndex: must be from 1 to 9999, got -4", error.Text);
    }
}
