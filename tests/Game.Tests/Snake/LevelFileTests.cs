/*
 * Checks how runner level JSON is read: what is refused and with which message, which defaults
 * fill gaps, and where the limits lie. Most cases hand text straight to TryParse, either the small
 * valid level with one edit or a level generated by Sized. The size and missing-file cases go
 * through TryLoad with a path instead. A refusal is expected to give false plus a message made of
 * the file name, the field's path in the JSON and the broken rule. Sized is public because other
 * test classes also build levels with it.
 */
using System.Globalization;
using System.IO;
using System.Text;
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
        // Good is parsed anew on each call, so an edit made for one case cannot leak into the
        // next.
        var o = JsonNode.Parse(Good)!.AsObject();
        change(o);
        return o.ToJsonString();
    }

    /// <summary>
    /// Each message is only the start of the expected error, because the test compares with
    /// StartsWith. That lets a case stop before a part that depends on the computed road, as in
    /// "must be from 0 to". Apart from the first two, which are broken at the top level, each case
    /// is the valid level with one edit, so the named field can only come from that edit.
    /// </summary>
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
        // The name passed in is just a label here, no file is opened; it comes back as the first
        // part of the message.
        Assert.False(RunnerLevelFile.TryParse(json, "level.json", out var level, out var error));
        Assert.Null(level);
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void The_good_file_reads_with_defaults_for_what_it_leaves_out()
    {
        // Passing error as the assert's message shows the reader's own reason if the valid level
        // is ever refused.
        Assert.True(RunnerLevelFile.TryParse(Good, "level.json", out var level, out var error), error);
        Assert.Equal("Trial", level!.name);
        Assert.Equal(RunnerLevel.RigCamera, level.camera);
        // Good sets no speed, camera or movementStartDistance, so these expected values are the
        // defaults. Changing a default means changing it here too.
        Assert.Equal(10f, level.speed);
        Assert.Equal(2, level.cars[0].eatIndex);
        Assert.Equal(50f, level.cars[0].movementStartDistance);
        Assert.Equal([1, 2, 3], level.endZone!.hp);
        // The end zone has three blocks, so its last index, counted from 0, is 2.
        Assert.Equal(2, level.endZone.LastBlockIndex);
    }

    /// <summary>
    /// A straight, flat road along +z with <paramref name="points"/> evenly spaced control points,
    /// the given numbers of cars, blocks and walls spread over its first part, and the end zone
    /// (at its narrowest spacing) and treasure near its end; with <paramref name="oneSpot"/> every
    /// car, block and wall stands at the same place.
    /// </summary>
    public static string Sized(double length = 400, int points = 2, int cars = 0, int blocks = 0, int walls = 0, int endBlocks = 3, double startZ = 0, bool oneSpot = false)
    {
        // The invariant culture keeps a point as the decimal mark on any machine; a comma would
        // break the JSON. Working in double lets a length such as 1e39, beyond the range of float,
        // be written out as a number.
        static string N(double v) => v.ToString("R", CultureInfo.InvariantCulture);
        var sb = new StringBuilder("{ \"road\": [");
        // The points divide the length evenly, both ends included: length 20000 with 3 points from
        // -10000 gives z = -10000, 0 and 10000. At least 2 points are needed, since with 1 the
        // division is 0 / 0 and writes NaN, which is not JSON.
        for (int i = 0; i < points; i++) sb.Append(i > 0 ? ", " : "").Append("[0, 0, ").Append(N(startZ + length * i / (points - 1))).Append(']');
        sb.Append("],\n");
        // Things stand between 10 and 70 % of the road, the end zone after them.
        void Things(string key, int count, string fields)
        {
            sb.Append('"').Append(key).Append("\": [");
            // The share of the road is 0.1 + 0.6 * i / count, which stays below 0.7 as i stops at
            // count - 1. With 200 cars on 5000 units the first stands at 500, the next at 515 and
            // the last at 3485. A count of 0 skips the loop and leaves an empty list.
            for (int i = 0; i < count; i++)
                sb.Append(i > 0 ? ", " : "").Append("{ \"distance\": ").Append(N(length * (oneSpot ? 0.3 : 0.1 + 0.6 * i / count))).Append(fields).Append(" }");
            sb.Append("],\n");
        }
        // The extra fields start with a comma because they are appended right after the distance
        // value.
        Things("cars", cars, ", \"x\": 1, \"eatIndex\": 1");
        Things("blocks", blocks, ", \"x\": -2, \"hp\": 1");
        Things("walls", walls, ", \"x\": 3");
        // At 80 % the zone starts behind all cars, blocks and walls, which end before 70 %.
        double zone = length * 0.8;
        sb.Append("\"endZone\": { \"distance\": ").Append(N(zone)).Append(", \"blocks\": ").Append(endBlocks).Append(", \"spacing\": 2, \"hp\": [");
        // Writes one hp entry per block, as the reader demands, so a case with 31 blocks is
        // refused for the count and not for a mismatched list.
        for (int i = 0; i < endBlocks; i++) sb.Append(i > 0 ? ", 1" : "1");
        // The treasure stands 5 units behind the last block. By default that is 320 + 2 * 2 + 5 =
        // 329; with 30 blocks it is 383, still on the 400 long road. A caller asking for 30 blocks
        // needs a length of at least 315, or the treasure falls past the road's end.
        sb.Append("] },\n\"treasure\": { \"distance\": ").Append(N(zone + 2 * (endBlocks - 1) + 5)).Append(" } }");
        return sb.ToString();
    }

    // The stated limits: the value at each passes, one past it is refused naming the field and the limit.
    public static TheoryData<string, string?> Limits => new()
    {
        { Sized(length: 5000), null },
        { Sized(length: 5001), "level.json: road: must be at most 5000 long, got 5001" },
        { Sized(points: 500), null },
        { Sized(points: 501), "level.json: road: must have at most 500 points, got 501" },
        { Sized(cars: 200), null },
        { Sized(cars: 201), "level.json: cars: must hold at most 200 cars, got 201" },
        { Sized(blocks: 100), null },
        { Sized(blocks: 101), "level.json: blocks: must hold at most 100 blocks, got 101" },
        { Sized(walls: 100), null },
        { Sized(walls: 101), "level.json: walls: must hold at most 100 walls, got 101" },
        { Sized(endBlocks: 30), null },
        { Sized(endBlocks: 31), "level.json: endZone.blocks: must be from 1 to 30, got 31" },
        // Every point within reach of the origin, and a road longer than the limit refused before it is sampled.
        { Sized(length: 1000, startZ: 9000), null },
        { Sized(length: 1000, startZ: 9001), "level.json: road[1][2]: must be from -10000 to 10000, got 10001" },
        { Sized(length: 1e6), "level.json: road[1][2]: must be from -10000 to 10000, got 1000000" },
        { Sized(length: 20000, points: 3, startZ: -10000), "level.json: road: must be at most 5000 long, got 20000" },
        { Sized(length: 3e38), "level.json: road[1][2]: must be from -10000 to 10000, got 3e+38" },
        { Sized(length: 1e39), "level.json: road[1][2]: must be from -10000 to 10000, got 1e+39" },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void A_level_at_a_limit_reads_and_one_past_it_is_refused_naming_the_field_and_the_limit(string json, string? message)
    {
        bool ok = RunnerLevelFile.TryParse(json, "level.json", out var level, out var error);
        if (message is null)
        {
            // A null message marks a case that must be accepted, so the reader's error is shown if
            // it is not.
            Assert.True(ok, error);
            Assert.NotNull(level);
            return;
        }
        Assert.False(ok);
        // Compared whole, unlike the bad-file cases, so both the limit and the value after "got"
        // must match to the last character.
        Assert.Equal(message, error);
    }

    [Fact]
    public void A_road_too_long_for_single_precision_names_real_bounds_not_NaN()
    {
        // The road's own length used to overflow, so every distance check read "from 0 to NaN".
        const string json = """
            { "road": [[0, 0, 0], [0, 0, 3e38]], "endZone": { "distance": 10, "blocks": 1, "hp": [1] }, "treasure": { "distance": 20 } }
            """;
        // The end zone and treasure distances are ordinary, so the error has to come from the road
        // point, checked before any distance is measured against the road.
        Assert.False(RunnerLevelFile.TryParse(json, "huge.json", out _, out var error));
        Assert.Equal("huge.json: road[1][2]: must be from -10000 to 10000, got 3e+38", error);

        // Swaps the optional name for a speed too large even for double. The message must repeat
        // the number as the file writes it, not as infinity.
        Assert.False(RunnerLevelFile.TryParse(Good.Replace("\"name\": \"Trial\"", "\"speed\": 1e400"), "huge.json", out _, out error));
        Assert.Equal("huge.json: speed: must be from 0.1 to 60, got 1e400", error);
    }

    /// <summary>
    /// Holds only names and messages; the test picks the file's contents by the name, so a new
    /// entry needs its own branch there.
    /// </summary>
    public static TheoryData<string, string> Oversized => new()
    {
        // 20 MB of spaces before a valid level, then bytes that are not UTF-8: reading it all would say so.
        { "spaces.json", "spaces.json: cannot be read: it is larger than 1 MB" },
        { "number.json", "number.json: cannot be read: it is larger than 1 MB" },
    };

    [Theory]
    [MemberData(nameof(Oversized))]
    public void A_file_past_the_size_limit_is_refused_by_its_size_before_the_end_is_read(string name, string message)
    {
        var dir = Directory.CreateTempSubdirectory("cs-levelsize-");
        try
        {
            string path = Path.Combine(dir.FullName, name);
            // The inner using closes the stream before TryLoad opens the same path.
            using (var fs = File.Create(path))
            {
                var fill = new byte[1024 * 1024];
                if (name == "spaces.json") System.Array.Fill(fill, (byte)' ');
                else
                {
                    System.Array.Fill(fill, (byte)'9');
                    // Opens an object first, so that the nines form one number of about 20 million
                    // digits, cut off only by the bytes after it.
                    fs.Write("{ \"speed\": "u8);
                }
                // Twenty writes of the same 1 MB buffer put the file far past the limit without
                // holding 20 MB in memory.
                for (int i = 0; i < 20; i++) fs.Write(fill);
                fs.Write(Encoding.UTF8.GetBytes(Good));
                fs.Write([0xFF, 0xFE, 0xFD]);
            }
            Assert.False(RunnerLevelFile.TryLoad(path, out var level, out var error));
            Assert.Null(level);
            // An exact match matters here: a complaint about the encoding or the JSON would mean
            // the reader had gone on past the limit.
            Assert.Equal(message, error);
        }
        finally
        {
            // Runs when an assert fails too, so the 20 MB file is not left behind in the temp
            // folder.
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_missing_file_is_refused_with_its_name()
    {
        Assert.False(RunnerLevelFile.TryLoad(Path.Combine(Path.GetTempPath(), "no-such-level-123.json"), out _, out var error));
        // The message carries the bare file name, not the folder; the reason after the prefix is
        // left open.
        Assert.StartsWith("no-such-level-123.json: cannot be read", error);
    }
}
