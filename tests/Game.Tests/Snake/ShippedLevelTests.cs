using System.IO;
using System.Linq;
using Engine;
using Game.Snake;
using Xunit;

namespace Game.Tests.Snake;

/// <summary>
/// The runner build's level files: checked at start, and a bad one skipped during play; and the
/// one-file build on a file that never loaded.
/// </summary>
public sealed class ShippedLevelTests
{
    /// <summary>The runner build on a copy of the shipped levels, started at a stored build index.</summary>
    private sealed class ShippedFixture : GameFixture
    {
        public readonly string Levels;

        /// <summary>
        /// The stored LastScene decides which level the loader opens first. An empty damage leaves
        /// the copies intact, for tests that spoil a file later.
        /// </summary>
        public ShippedFixture(string damage, int lastScene) : base("cs-shipped-", s => s.SetInt("LastScene", lastScene))
        {
            Levels = CopyOfShipped(DataDir);
            if (damage != "") Damage(Path.Combine(Levels, "level02.json"), damage);
            FirstStart();
        }

        protected override HeadlessHost Launch()
        {
            var host = new HeadlessHost(GameBuilds.RunnerBuild(Levels), LaunchOptions);
            host.Load(0);
            return host;
        }

        protected override void AfterLaunch() => Host.Step(3);

        /// <summary>
        /// Looked up on each call, so after a scene change it gives the road of the scene now
        /// loaded.
        /// </summary>
        public RoadPath Road => World.FindWithTag("Path")!.GetComponent<RoadPath>()!;
    }

    /// <summary>
    /// Damage overwrites and deletes files, so it must work on copies; the shipped files are shared
    /// with the other tests.
    /// </summary>
    private static string CopyOfShipped(string dir)
    {
        var levels = Path.Combine(dir, "levels");
        Directory.CreateDirectory(levels);
        foreach (var f in RunnerLevelFile.Shipped) File.Copy(RunnerLevelFile.ShippedPath(f), Path.Combine(levels, f));
        return levels;
    }

    private static void Damage(string path, string how)
    {
        switch (how)
        {
            case "empty": File.WriteAllText(path, "{}"); break;
            case "missing": File.Delete(path); break;
            case "folder":
                // The file has to go first, as a directory cannot be created under a name a file
                // holds. The path then exists but cannot be read as a file.
                File.Delete(path);
                Directory.CreateDirectory(path);
                break;
            case "too many cars": File.WriteAllText(path, LevelFileTests.Sized(cars: 201)); break;
            // A misspelt kind stops the test here instead of leaving the level intact.
            default: throw new System.ArgumentException(how);
        }
    }

    // How level02.json is spoiled, and how the one line about it starts.
    public static TheoryData<string, string> Damages => new()
    {
        { "empty", "level02.json: road: is required (a list of [x, y, z] points)" },
        { "missing", "level02.json: cannot be read: " },
        { "folder", "level02.json: cannot be read: " },
        { "too many cars", "level02.json: cars: must hold at most 200 cars, got 201" },
    };

    [Fact]
    public void The_shipped_levels_pass_the_start_check()
    {
        Assert.True(RunnerLevelFile.CheckShipped(out var error), error);
        Assert.Equal("", error);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_bad_shipped_level_fails_the_start_check_with_one_line_naming_it(string damage, string message)
    {
        // No game is started for this check, so the test makes and removes its own folder.
        var dir = Directory.CreateTempSubdirectory("cs-shippedcheck-");
        try
        {
            var levels = CopyOfShipped(dir.FullName);
            Damage(Path.Combine(levels, "level02.json"), damage);
            Assert.False(RunnerLevelFile.CheckShipped(out var error, levels));
            Assert.StartsWith(message, error);
            // The reason after "cannot be read: " is left open, but it must not break the message
            // over several lines.
            Assert.DoesNotContain('\n', error);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_level_spoiled_after_the_start_is_skipped_with_a_notice_and_a_log_line(string damage, string message)
    {
        // Starts on level 1, so level02.json is still good at the start and is spoiled only while
        // the game runs.
        using var f = new ShippedFixture("", lastScene: 1);
        Assert.Equal(10, f.Road.ControlPoints.Count); // level01's road

        Damage(Path.Combine(f.Levels, "level02.json"), damage);
        f.World.Scenes.LoadScene(2); // as NEXT does after level 1
        f.Host.Step(3);

        // The build index stays at 2 although level 3's road is shown: the level's content is
        // replaced, the scene does not move on.
        Assert.Equal(2, f.World.Scenes.ActiveBuildIndex);
        Assert.Equal(12, f.Road.ControlPoints.Count); // level03's road stands in
        Assert.Contains("Level 2 could not be read and is skipped.", f.World.Notices.Posted);
        // Single fails on two matches as well as on none, so the skip must be logged exactly once.
        var line = Assert.Single(f.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("is skipped"));
        Assert.StartsWith(message, line.Text);
        Assert.EndsWith("; level 2 is skipped", line.Text);

        // The stand-in plays: the run starts and the snake moves on.
        var snake = VZ_SnakeController.Instance;
        // Taken before the tap, so the check at the end measures only what the run itself adds.
        float z = snake.headPoint.Transform.Position.Z;
        f.TapUi(StartButton());
        f.Host.Step(30);
        Assert.True(snake.headPoint.Transform.Position.Z > z + 1f);
    }

    [Fact]
    public void A_bad_level_reached_from_the_loader_is_skipped_too()
    {
        // Here the file is bad before the start and the stored scene leads straight to it, so the
        // skip happens on the first level loaded, not on a change from a running one.
        using var f = new ShippedFixture("empty", lastScene: 2);
        Assert.Equal(2, f.World.Scenes.ActiveBuildIndex);
        Assert.Equal(12, f.Road.ControlPoints.Count); // level03's road
        Assert.Contains("Level 2 could not be read and is skipped.", f.World.Notices.Posted);
        Assert.Contains(f.World.Log.Lines, l => l.Level == LogLevel.Warning
            && l.Text == "level02.json: road: is required (a list of [x, y, z] points); level 2 is skipped");
    }

    [Fact]
    public void With_no_level_readable_a_plain_road_stands_in_and_says_so()
    {
        using var f = new ShippedFixture("", lastScene: 1);
        // An empty object is valid JSON, so each file fails for its missing road and gives a log
        // line the filter below can find.
        foreach (var file in Directory.GetFiles(f.Levels)) File.WriteAllText(file, "{}");
        f.World.Scenes.LoadScene(3);
        f.Host.Step(3);

        Assert.Equal(3, f.World.Scenes.ActiveBuildIndex);
        Assert.Equal(2, f.Road.ControlPoints.Count);
        Assert.Contains("No runner level could be read; a plain road stands in.", f.World.Notices.Posted);
        // Each of the eight files is named in the log once.
        var skipped = f.World.Log.Lines.Where(l => l.Level == LogLevel.Warning && l.Text.Contains("road: is required")).Select(l => l.Text[..12]).ToArray();
        // The search begins at the level asked for, runs to the last and wraps round to the first:
        // 3 to 8, then 1 and 2. The first 12 characters of a line are just the file name, as in
        // "level03.json".
        Assert.Equal(["level03.json", "level04.json", "level05.json", "level06.json", "level07.json", "level08.json", "level01.json", "level02.json"], skipped);
    }

    private sealed class LevelFileFixture : GameFixture
    {
        /// <summary>
        /// This field hides System.IO.File inside the class, hence the full name in the
        /// constructor.
        /// </summary>
        public readonly string File;

        public LevelFileFixture(string json) : base("cs-levelfirst-", null)
        {
            File = Path.Combine(DataDir, "trial.json");
            System.IO.File.WriteAllText(File, json);
            FirstStart();
        }

        protected override HeadlessHost Launch()
        {
            var host = new HeadlessHost(GameBuilds.For(GameBuilds.Runner, File), LaunchOptions);
            host.Load(0);
            return host;
        }

        protected override void AfterLaunch() => Host.Step(2);
    }

    [Fact]
    public void A_level_file_spoiled_before_its_first_load_plays_a_plain_road_and_shows_why()
    {
        // The start checks the file; this is one spoiled between that check and the first build.
        using var f = new LevelFileFixture("{}");
        // Two control points mean the plain road was built in place of the unreadable level.
        Assert.Equal(2, f.World.FindWithTag("Path")!.GetComponent<RoadPath>()!.ControlPoints.Count);
        var error = f.World.FindByName("LevelFileError")!.GetComponent<UIText>()!;
        Assert.True(error.Owner.ActiveInHierarchy);
        Assert.Equal("trial.json: road: is required (a list of [x, y, z] points)", error.Text);
        // The log must hold the same text as the screen, word for word.
        Assert.Contains(f.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Text == error.Text);
    }

    /// <summary>
    /// Asks the current UIController each time, so call it only once a level with a start panel is
    /// loaded.
    /// </summary>
    private static UIButton StartButton() => Game.Frame.UIController.Instance.startPanel!.GetComponent<UIButton>()!;
}
