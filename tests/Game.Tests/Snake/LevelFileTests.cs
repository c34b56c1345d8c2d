using System.IO;
using System.Text.Json.Nodes;
using Game.Snake;
using Xunit;

namespace Game.Tests.Snake;

public sealed class LevelFileTests
{
    // A small valid level; each case below breaks one thing in it.
    private const string Good = """
        {
          "name": "Trial",
          "road": [[0, 0, 0], [0, 0, 100], [2, 1, 200]],
          "cars": [{ "distance": 30, "x": 1, "eatIndex": 2, "speed": 4 }],
          "blocks": [{ "distance": 60, "x": -2, "hp": 3 }],
          "walls": [{ "distance": 80, "x": 3 }],
          "endZone": { "distance": 150, "blocks": 3, "hp": [1, 2, 3] },
          "treasure": { "distance": 175 }
        }
        """;

    private static string Edit(System.Action<JsonObject> change)
    {
        var o = JsonNode.Parse(Good)!.AsObject();
        change(o);
        return o.ToJsonString();
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        { "{ \"road\": [[0, 0, 0], [0, 0, 100]", "level.json: not valid JSON (line 1)" },
        { "[1, 2]", "level.json: (top): must be an object" },
        { Edit(o => o.Remove("road")), "level.json: road: is required" },
        { Edit(o => o["road"] = JsonNode.Parse("[[0, 0, 0]]")), "level.json: road: needs at least 2 control points, got 1." },
        { Edit(o => o["road"] = JsonNode.Parse("[[0, 0, 0], [0, 0, 0]]")), "level.json: road: control points 0 and 1 coincide at (0, 0, 0)." },
        { Edit(o => o["road"]![1] = JsonNode.Parse("[0, \"up\", 100]")), "level.json: road[1][1]: must be a number, got text \"up\"" },
        { Edit(o => o["speed"] = "fast"), "level.json: speed: must be a number, got text \"fast\"" },
        { Edit(o => o["camera"] = "drone"), "level.json: camera: must be \"rig\" or \"path\", got \"drone\"" },
        { Edit(o => o["cars"]![0]!["eatIndex"] = -1), "level.json: cars[0].eatIndex: must be from 1 to 9999, got -1" },
        { Edit(o => o["cars"]![0]!["eatIndex"] = 1.5), "level.json: cars[0].eatIndex: must be a whole number, got a number 1.5" },
        { Edit(o => o["cars"]![0]!.AsObject().Remove("distance")), "level.json: cars[0].distance: is required" },
        { Edit(o => o["cars"]![0]!["x"] = 9), "level.json: cars[0].x: is off the road: the road at distance 30 spans x -5" },
        { Edit(o => o["cars"]![0]!["distance"] = 900), "level.json: cars[0].distance: must be from 0 to" },
        { Edit(o => o["blocks"]![0]!["hp"] = -2), "level.json: blocks[0].hp: must be from 1 to 9999, got -2" },
        { Edit(o => o["walls"] = 3), "level.json: walls: must be a list, got a number 3" },
        { Edit(o => o["endZone"]!["blocks"] = 0), "level.json: endZone.blocks: must be from 1 to 30, got 0" },
        { Edit(o => o["endZone"]!["hp"] = JsonNode.Parse("[1, 2]")), "level.json: endZone.hp: must hold one entry per block (3), got 2" },
        { Edit(o => o["endZone"]!["tileEndColor"] = "red"), "level.json: endZone.tileEndColor: must be a colour like \"#FFAA00\", got \"red\"" },
        { Edit(o => o.Remove("treasure")), "level.json: treasure: is required" },
        { Edit(o => o["treasure"]!["distance"] = 155), "level.json: treasure.distance: must lie after the end zone (at least 159), got 155" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_level_file_is_refused_with_the_file_the_field_and_the_rule(string json, string message)
    {
        Assert.False(RunnerLevelFile.TryParse(json, "level.json", out var level, out var error));
        Assert.Null(level);
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void The_good_file_reads_with_defaults_for_what_it_leaves_out()
    {
        Assert.True(RunnerLevelFile.TryParse(Good, "level.json", out var level, out var error), error);
        Assert.Equal("Trial", level!.name);
        Assert.Equal(RunnerLevel.RigCamera, level.camera);
        Assert.Equal(10f, level.speed);
        Assert.Equal(2, level.cars[0].eatIndex);
        Assert.Equal(50f, level.cars[0].movementStartDistance);
        Assert.Equal([1, 2, 3], level.endZone!.hp);
        Assert.Equal(2, level.endZone.LastBlockIndex);
    }

    [Fact]
    public void A_missing_file_is_refused_with_its_name()
    {
        Assert.False(RunnerLevelFile.TryLoad(Path.Combine(Path.GetTempPath(), "no-such-level-123.json"), out _, out var error));
        Assert.StartsWith("no-such-level-123.json: cannot be read", error);
    }
}
