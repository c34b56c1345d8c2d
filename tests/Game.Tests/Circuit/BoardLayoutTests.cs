/*
 * Checks the circuit board from two sides: the board the running game builds, and the JSON board
 * format it is read from. The first class starts the game through CircuitFixture and compares the
 * text from BoardLayoutCapture with a stored fixture, then checks the drag limits. The second
 * works on the Small document, parsing it, building it in a bare scene, and breaking it one edit
 * at a time. Each broken copy is made by Edit and given to BoardLayout.Parse, which must throw a
 * message that starts with the file name and field.
 */
using System;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Game.Circuit;
using Xunit;

namespace Game.Tests.Circuit;

public class BoardLayoutTests
{
    /// <summary>
    /// The board the game builds is the one an earlier build made, captured as text: every object
    /// with its name, place, volume and components, and every socket with its save-file index.
    /// </summary>
    [Fact]
    public void The_board_has_the_same_objects_places_and_socket_indices_as_before()
    {
        // Capture ends its lines with a bare '\n', so the fixture is split on that alone; a
        // carriage return in the fixture file would stay on its line and make the comparison fail.
        var expected = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "board-layout.txt")).Split('\n');
        using var f = new CircuitFixture();
        var actual = BoardLayoutCapture.Capture(f.Manager).Split('\n');
        // Stops at the shorter text so that the first differing line is shown with both versions
        // and its 1-based number. Lines missing or added at the end get past this loop and are
        // caught by the length check after it.
        for (int i = 0; i < Math.Min(expected.Length, actual.Length); i++)
            Assert.True(expected[i] == actual[i], $"line {i + 1}:\n  was {expected[i]}\n  now {actual[i]}");
        Assert.Equal(expected.Length, actual.Length);
    }

    /// <summary>
    /// The bounds array has an entry for each number of zones bought: none, one or two. A fresh
    /// board has bought none, so the held part's clamps must equal entry 0, in the order min X, max
    /// X, min Z, max Z.
    /// </summary>
    [Fact]
    public void Held_parts_keep_to_the_same_part_of_the_board_for_each_number_of_zones_as_before()
    {
        using var f = new CircuitFixture();
        var drag = f.World.Components<CircuitDragBounds>()[0];
        Assert.Equal([new(-6.2f, 6.2f, -10.6f, 6.6f), new(-9.8f, 8.2f, -12.8f, 10.8f), new(-17.3f, 7.8f, -16.4f, 16.0f)], drag.bounds);
        var grab = f.Cell(0).slottedPart!.movement!;
        Assert.Equal((-6.2f, 6.2f, -10.6f, 6.6f), (grab.clampXMin, grab.clampXMax, grab.clampZMin, grab.clampZMax));
    }
}

public class BoardFileTests
{
    /// <summary>
    /// The smallest board that still uses sockets, a junction, links and a priced zone. Two of its
    /// sockets are not in the "sockets" list: A_Battery comes from the first point of loop A, and
    /// A_BranchLamp from the junction's "lamp". The paths in BrokenFiles point into this text, so
    /// moving or renaming an entry here means changing the rows that address it.
    /// </summary>
    private const string Small = """
        {
          "floor": [-5, 5, -5, 5],
          "startLamp": "A_Lamp1",
          "areas": [
            {
              "name": "StartArea",
              "dragArea": [-6, 6, -8, 6],
              "plates": [[-4, 4, -4, 4]],
              "loops": [
                {
                  "name": "A",
                  "points": [[-3, -1], [-3, 1], [3, 1], [3, -1]],
                  "sockets": [
                    { "name": "A_Transformer", "role": "Transformer", "at": [0, 1] },
                    { "name": "A_Lamp1", "role": "Lamp", "at": [3, 0] }
                  ],
                  "junction": { "at": [-1, 1], "branch": [[-1, 3], [1, 3]], "lamp": [0, 3] },
                  "links": [
                    { "from": "A_Battery", "to": ["A_Transformer"] },
                    { "from": "A_Transformer", "to": ["A_Lamp1", "A_BranchLamp"] }
                  ]
                }
              ]
            },
            {
              "name": "ZoneB",
              "dragArea": [-6, 6, -8, 8],
              "zone": { "cost": 300, "covers": [[-4, 4, 4.5, 6]], "signAt": [0, 5], "signSize": [3, 1] },
              "plates": [],
              "loops": []
            }
          ]
        }
        """;

    [Fact]
    public void The_shipped_board_file_and_a_small_one_load()
    {
        // Three areas but two zones: StartArea is open from the start and has no price, so Zones
        // lists just the costs of ZoneB and ZoneC.
        var board = BoardLayout.Board;
        Assert.Equal(["StartArea", "ZoneB", "ZoneC"], board.Areas.Select(a => a.Name));
        Assert.Equal([1_500, 12_000], board.Zones.Select(z => z.Cost));
        var small = BoardLayout.Parse(Small, "small.json");
        Assert.Equal("A_Lamp1", small.StartLamp);
        Assert.Equal(300, Assert.Single(small.Zones).Cost);
    }

    /// <summary>
    /// Builds Small under an object named Board in an otherwise bare scene, so the expected paths
    /// start with "Board/" and the numbers can be read straight from the JSON.
    /// </summary>
    [Fact]
    public void A_board_file_builds_its_sockets_in_file_order_with_their_wires_links_and_zones()
    {
        var layout = BoardLayout.Parse(Small, "small.json");
        // Assigned inside the scene callback, so the asserts rely on WithScene having run that
        // callback by the time it returns.
        CircuitBoard.Built built = null!;
        using var host = HeadlessHost.WithScene(_ => built = CircuitBoard.Build(new SceneObject("Board").Transform, new CircuitArt(), layout));
        // Order matters because a socket's index in this list is its save-file index. The loop's
        // battery comes first, then the listed sockets in file order, then the branch lamp.
        Assert.Equal(["A_Battery", "A_Transformer", "A_Lamp1", "A_BranchLamp"], built.Slots.Select(s => s.Name));
        Assert.Equal(["Board/StartArea/A_Battery", "Board/ZoneB/Locked", "Board/ZoneB/Unlocked"],
            [built.Slots[0].Owner.Path, built.Zones[0].lockedPanel!.Path, built.Zones[0].unlockedPanel!.Path]);
        var battery = built.Slots[0];
        // A file point [x, z] becomes a waypoint at height 0.1, so [-3, -1] gives (-3, 0.1, -1).
        // Sockets stay at height 0, as the transformer shows.
        Assert.Equal([new Vector3(-3, 0.1f, -1), new Vector3(-3, 0.1f, 1), new Vector3(3, 0.1f, 1), new Vector3(3, 0.1f, -1)],
            battery.electricPath!.waypoints.Select(w => w.Position));
        Assert.Equal(new Vector3(0, 0, 1), built.Slots[1].Transform.Position);
        Assert.Equal([built.Slots[1]], battery.connectedSlots);
        Assert.Equal([built.Slots[2], built.Slots[3]], built.Slots[1].connectedSlots);
        Assert.Empty(built.Slots[2].connectedSlots);
        Assert.Same(built.Slots[2], built.StartLampSocket);
        var zone = Assert.Single(built.Zones);
        Assert.Equal(300, zone.cost);
        // The junction is a sibling of the battery under the area object and takes its name from
        // the loop, "A" giving "A_Junction".
        var junction = built.Slots[0].Transform.Parent!.Find("A_Junction")!.Object.GetComponent<QX_ElectricPath>()!;
        Assert.Equal(QX_ElectricPath.ElectricPathType.Junction, junction.type);
        Assert.Equal([battery.electricPath], junction.allowedPaths);
        Assert.Equal(new Vector3(-1, 0.1f, 1), junction.waypoints[0].Position);
        // The junction's own "at" point followed by the two branch points.
        Assert.Equal(3, junction.waypoints.Count);
    }

    /// <summary>
    /// Each row breaks one rule in an otherwise valid document, so the failure can come only from
    /// that edit. Where the fault belongs to several entries, the field is the whole list: pointing
    /// links[1].to[0] at A_Battery makes A_Battery feed A_Transformer and A_Transformer feed
    /// A_Battery, which is reported on "links".
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        // the edit (JSON path = new value, or "path -" to delete), the field named, the problem named
        { "$.startLamp -", "$", "startLamp" },
        { "$.colour = 1", "$", "colour" },
        { "$.floor = [1, 2, 3]", "floor", "a rectangle is [minX, maxX, minZ, maxZ]" },
        { "$.floor = [5, -5, -5, 5]", "floor", "min must be below max" },
        { "$.areas = []", "areas", "the board has no area" },
        { "$.areas[1].dragArea = [1, 0, 0, 1]", "areas[1].dragArea", "min must be below max" },
        { "$.areas[1].name = \"StartArea\"", "areas[1].name", "'StartArea' is used twice" },
        { "$.areas[0].loops[0].points = [[0, 0]]", "areas[0].loops[0].points", "at least two points" },
        { "$.areas[0].loops[0].points[2] = [-3, 1]", "areas[0].loops[0].points[2]", "repeats the point before it" },
        { "$.areas[0].loops[0].points[1] = [1]", "areas[0].loops[0].points[1]", "a point is [x, z]" },
        { "$.areas[0].loops[0].sockets[0].role = \"Bulb\"", "$.areas[0].loops[0].sockets[0].role", "" },
        { "$.areas[0].loops[0].sockets[0].role = \"Battery\"", "areas[0].loops[0].sockets[0].role", "a loop's first point" },
        { "$.areas[0].loops[0].sockets[1].name = \"A_Transformer\"", "areas[0].loops[0].sockets[1].name", "defined twice" },
        { "$.areas[0].loops[0].sockets[0].name = \"A/T\"", "areas[0].loops[0].sockets[0].name", "cannot hold '/'" },
        { "$.areas[0].loops[0].junction.branch = []", "areas[0].loops[0].junction.branch", "at least one point" },
        { "$.areas[0].loops[0].links[1].to[0] = \"A_Lamp9\"", "areas[0].loops[0].links[1].to[0]", "no socket 'A_Lamp9'" },
        { "$.areas[0].loops[0].links[1].from = \"A_Battery\"", "areas[0].loops[0].links[1].from", "linked twice" },
        { "$.areas[0].loops[0].links[1].to[0] = \"A_Battery\"", "links", "power runs in a circle" },
        { "$.areas[0].loops[0].links[1].to[0] = \"A_Transformer\"", "areas[0].loops[0].links[1].to[0]", "cannot feed itself" },
        { "$.startLamp = \"A_Transformer\"", "startLamp", "not a lamp socket" },
        { "$.startLamp = \"Nowhere\"", "startLamp", "no socket 'Nowhere'" },
        { "$.areas[1].zone.cost = -1", "areas[1].zone.cost", "cannot be negative" },
        { "$.areas[1].zone.signSize = [0, 1]", "areas[1].zone.signSize", "a width and a height" },
        { "$.areas[1].zone.covers = []", "areas[1].zone.covers", "at least one rectangle" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_board_file_fails_to_load_naming_the_file_and_the_field(string edit, string field, string problem)
    {
        var text = Edit(Small, edit);
        var e = Assert.Throws<BoardLayoutException>(() => BoardLayout.Parse(text, "small.json"));
        // The message is checked by its start and by a fragment, so its remaining wording can
        // change without breaking the rows.
        Assert.StartsWith($"small.json: {field}", e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>Applies "path = json" or "path -" to the document.</summary>
    private static string Edit(string text, string edit)
    {
        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        bool remove = edit.EndsWith(" -", StringComparison.Ordinal);
        // The limit of 2 splits at the first " = " only, so "$.floor = [1, 2, 3]" gives "$.floor"
        // and "[1, 2, 3]". For a deletion the last two characters, " -", are cut off and no value
        // is left.
        var parts = remove ? [edit[..^2], ""] : edit.Split(" = ", 2);
        // Each match is one step, a property in group 1 or an array index in group 2.
        // "$.areas[1].name" gives .areas, [1] and .name; the leading "$" matches nothing and drops
        // out.
        var steps = System.Text.RegularExpressions.Regex.Matches(parts[0], @"\.(\w+)|\[(\d+)\]");
        JsonNode node = root;
        // Stops one step short, because a value is replaced or removed through its parent. Every
        // step on the way must already exist in the document.
        for (int i = 0; i < steps.Count - 1; i++)
            node = steps[i].Groups[1].Success ? node[steps[i].Groups[1].Value]! : node[int.Parse(steps[i].Groups[2].Value, CultureInfo.InvariantCulture)]!;
        var last = steps[^1];
        // Setting a property the object lacks adds it, which is how "colour" gets in. Deleting
        // works for named properties only; a path ending in an index always needs a value and an
        // element already at that index.
        if (last.Groups[1].Success)
        {
            if (remove) node.AsObject().Remove(last.Groups[1].Value);
            else node[last.Groups[1].Value] = JsonNode.Parse(parts[1]);
        }
        else node[int.Parse(last.Groups[2].Value, CultureInfo.InvariantCulture)] = JsonNode.Parse(parts[1]);
        // Goes back to text so that Parse reads the edited document just as it would read a file.
        return root.ToJsonString();
    }
}
