using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text.Json;
using Engine;

namespace Game.Snake;

/// <summary>
/// Reads a runner level file (JSON) and checks it completely before any of it is built, so a bad
/// file is refused with one message naming the file, the field's path and the rule, and never
/// fails mid-run. Shipped levels live in "levels" beside the executable.
/// </summary>
public static class RunnerLevelFile
{
    public const string Folder = "levels";
    /// <summary>Half-width of the road in which cars, blocks and walls must stand.</summary>
    public const float RoadHalfWidth = 5f;
    public const float MaxSpeed = 60f;

    // Limits a designer can read in the README: far above the longest shipped level (a road of
    // 624 with 17 points, 14 cars, 8 blocks, 6 walls, 10 end blocks), and low enough that a level
    // at all of them at once loads in a fraction of a second. Cars, blocks and walls are triggers:
    // piled at one spot every pair of them is tested each step, which their counts keep cheap.
    public const float MaxRoadLength = 5000f;
    public const int MaxRoadPoints = 500;
    /// <summary>Every road point's coordinates lie within this of the origin, so lengths stay exact enough.</summary>
    public const float MaxCoordinate = 10000f;
    public const int MaxCars = 200;
    public const int MaxBlocks = 100;
    public const int MaxWalls = 100;
    public const int MaxEndBlocks = 30;
    /// <summary>A level file is read up to this many characters and refused past it, so a device or a huge file is never read whole.</summary>
    public const long MaxFileChars = 1024 * 1024;
    // Single-precision sums over a road's sampling steps drift by a few thousandths.
    private const float LengthSlack = 0.01f;

    /// <summary>Where the shipped level files are: "levels" beside the executable.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, Folder);

    /// <summary>Path of a shipped level file, in <paramref name="folder"/> when given.</summary>
    public static string ShippedPath(string fileName, string? folder = null) => Path.Combine(folder ?? ShippedFolder, fileName);

    /// <summary>Whether every shipped level loads; else <paramref name="error"/> is the first one's problem.</summary>
    public static bool CheckShipped(out string error, string? folder = null)
    {
        foreach (var f in Shipped)
            if (!TryLoad(ShippedPath(f, folder), out _, out error)) return false;
        error = "";
        return true;
    }

    /// <summary>The shipped level files in play order.</summary>
    public static readonly string[] Shipped =
    [
        "level01.json", "level02.json", "level03.json", "level04.json",
        "level05.json", "level06.json", "level07.json", "level08.json",
    ];

    /// <summary>Reads and checks a file; on failure <paramref name="error"/> says why and <paramref name="level"/> is null.</summary>
    public static bool TryLoad(string path, out RunnerLevel? level, out string error)
    {
        string name = Path.GetFileName(path);
        string text;
        try { text = DataFolder.ReadBounded(path, MaxFileChars); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            level = null;
            error = $"{name}: cannot be read: {e.Message}";
            return false;
        }
        return TryParse(text, name, out level, out error);
    }

    /// <summary>
    /// The level at build index <paramref name="index"/> (1 for the first shipped file): its file,
    /// or when that no longer loads (damaged after the start's check) the next one that does, each
    /// file passed over logged with why and told to the player. When none loads, a plain road stands in.
    /// </summary>
    public static RunnerLevel LoadPlayable(int index, string? folder, Logger log, Notices notices)
    {
        for (int k = 0; k < Shipped.Length; k++)
        {
            int i = (index - 1 + k) % Shipped.Length;
            if (TryLoad(ShippedPath(Shipped[i], folder), out var level, out var error))
            {
                for (int j = 0; j < k; j++) notices.Post($"Level {(index - 1 + j) % Shipped.Length + 1} could not be read and is skipped.");
                return level!;
            }
            log.Warning($"{error}; level {i + 1} is skipped");
        }
        const string none = "No runner level could be read; a plain road stands in.";
        log.Error(none);
        notices.Post(none);
        return RunnerLevel.Plain();
    }

    /// <summary>A shipped level; a shipped file that does not load is a fault of the build.</summary>
    public static RunnerLevel LoadShipped(string fileName, string? folder = null) =>
        TryLoad(ShippedPath(fileName, folder), out var level, out var error) ? level! : throw new InvalidDataException(error);

    public static bool TryParse(string json, string fileName, out RunnerLevel? level, out string error)
    {
        level = null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            error = $"{fileName}: not valid JSON (line {(e.LineNumber ?? 0) + 1}): {FirstSentence(e.Message)}";
            return false;
        }
        using (doc)
        {
            var r = new Reader(fileName);
            level = r.Level(doc.RootElement);
            error = r.Error ?? "";
            if (r.Error is null) return true;
            level = null;
            return false;
        }
    }

    private static string FirstSentence(string m)
    {
        int i = m.IndexOf(". ", StringComparison.Ordinal);
        return i > 0 ? m[..(i + 1)] : m;
    }

    /// <summary>Reads fields in order and keeps the first problem only.</summary>
    private sealed class Reader(string file)
    {
        public string? Error;
        private RoadPath? road;

        private bool Fail(string path, string rule)
        {
            Error ??= $"{file}: {path}: {rule}";
            return false;
        }

        private static string F(double v) =>
            v.ToString(Math.Abs(v) < 1e7 ? "0.###" : "0.###e+0", CultureInfo.InvariantCulture);

        public RunnerLevel? Level(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object) { Fail("(top)", "must be an object"); return null; }
            var level = new RunnerLevel();
            level.name = Text(root, "name", "name", required: false) ?? Path.GetFileNameWithoutExtension(file);
            level.camera = Text(root, "camera", "camera", required: false) ?? RunnerLevel.RigCamera;
            if (level.camera is not (RunnerLevel.RigCamera or RunnerLevel.PathCamera))
                Fail("camera", $"must be \"{RunnerLevel.RigCamera}\" or \"{RunnerLevel.PathCamera}\", got \"{level.camera}\"");
            level.road = Road(root);
            if (Error is not null) return null;
            float length = road!.Length;
            level.speed = Number(root, "speed", "speed", 10f, 0.1f, MaxSpeed, required: false);
            level.startDistance = Number(root, "startDistance", "startDistance", 3f, 0f, length, required: false);
            level.cars = List(root, "cars", MaxCars, (e, p) => Car(e, p, length));
            level.blocks = List(root, "blocks", MaxBlocks, (e, p) => Block(e, p, length));
            level.walls = List(root, "walls", MaxWalls, (e, p) => Wall(e, p, length));
            level.endZone = EndZone(root, length);
            if (Error is null) level.treasure = Treasure(root, level.endZone!, length);
            return Error is null ? level : null;
        }

        private float[][] Road(JsonElement root)
        {
            if (!root.TryGetProperty("road", out var arr)) { Fail("road", "is required (a list of [x, y, z] points)"); return []; }
            if (arr.ValueKind != JsonValueKind.Array) { Fail("road", $"must be a list of [x, y, z] points, got {Kind(arr)}"); return []; }
            if (arr.GetArrayLength() > MaxRoadPoints) { Fail("road", $"must have at most {MaxRoadPoints} points, got {arr.GetArrayLength()}"); return []; }
            var points = new float[arr.GetArrayLength()][];
            int i = 0;
            foreach (var p in arr.EnumerateArray())
            {
                string path = $"road[{i}]";
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 3) { Fail(path, "must be [x, y, z]"); return []; }
                var xyz = new float[3];
                int k = 0;
                foreach (var c in p.EnumerateArray())
                {
                    xyz[k] = Number(c, $"{path}[{k}]", -MaxCoordinate, MaxCoordinate, 0f);
                    if (Error is not null) return [];
                    k++;
                }
                points[i++] = xyz;
            }
            var level = new RunnerLevel { road = points };
            var corners = level.RoadPoints();
            var problem = RoadPath.Validate(corners);
            if (problem is not null) { Fail("road", problem); return []; }
            // The curve passes through every point, so it is at least as long as the lines between
            // them: a road far too long is refused before it is sampled.
            double chords = 0;
            for (int j = 1; j < corners.Length; j++) chords += Vector3.Distance(corners[j - 1], corners[j]);
            if (chords > MaxRoadLength + LengthSlack) { Fail("road", $"must be at most {F(MaxRoadLength)} long, got {F(chords)}"); return []; }
            road = new RoadPath();
            road.SetControlPoints(corners);
            if (road.Length > MaxRoadLength + LengthSlack) { Fail("road", $"must be at most {F(MaxRoadLength)} long, got {F(road.Length)}"); return []; }
            return points;
        }

        private List<T> List<T>(JsonElement root, string key, int max, Func<JsonElement, string, T?> item) where T : class
        {
            var list = new List<T>();
            if (Error is not null || !root.TryGetProperty(key, out var arr)) return list;
            if (arr.ValueKind != JsonValueKind.Array) { Fail(key, $"must be a list, got {Kind(arr)}"); return list; }
            if (arr.GetArrayLength() > max) { Fail(key, $"must hold at most {max} {key}, got {arr.GetArrayLength()}"); return list; }
            int i = 0;
            foreach (var e in arr.EnumerateArray())
            {
                string path = $"{key}[{i++}]";
                if (e.ValueKind != JsonValueKind.Object) { Fail(path, $"must be an object, got {Kind(e)}"); return list; }
                var v = item(e, path);
                if (Error is not null) return list;
                list.Add(v!);
            }
            return list;
        }

        private CarEntry? Car(JsonElement e, string path, float length)
        {
            var c = new CarEntry
            {
                distance = Number(e, "distance", path + ".distance", 0f, 0f, length),
                eatIndex = Whole(e, "eatIndex", path + ".eatIndex", 1, 1, 9999),
                speed = Number(e, "speed", path + ".speed", 4f, 0f, MaxSpeed, required: false),
                movementStartDistance = Number(e, "movementStartDistance", path + ".movementStartDistance", 50f, 0.1f, 1000f, required: false),
            };
            c.x = OnRoad(e, path, c.distance);
            if (e.TryGetProperty("weave", out var w))
            {
                if (w.ValueKind != JsonValueKind.Object) { Fail(path + ".weave", $"must be an object, got {Kind(w)}"); return c; }
                c.weave = new WeaveEntry
                {
                    amplitude = Number(w, "amplitude", path + ".weave.amplitude", 2f, 0f, RoadHalfWidth, required: false),
                    frequency = Number(w, "frequency", path + ".weave.frequency", 2f, 0f, 20f, required: false),
                };
            }
            return c;
        }

        private BlockEntry? Block(JsonElement e, string path, float length)
        {
            var b = new BlockEntry
            {
                distance = Number(e, "distance", path + ".distance", 0f, 0f, length),
                hp = Whole(e, "hp", path + ".hp", 1, 1, 9999),
                multiplier = Number(e, "multiplier", path + ".multiplier", 1f, 0.1f, 100f, required: false),
                width = Number(e, "width", path + ".width", 2.5f, 0.5f, 2f * RoadHalfWidth, required: false),
            };
            b.x = OnRoad(e, path, b.distance);
            return b;
        }

        private WallEntry? Wall(JsonElement e, string path, float length)
        {
            var w = new WallEntry
            {
                distance = Number(e, "distance", path + ".distance", 0f, 0f, length),
                width = Number(e, "width", path + ".width", 3f, 0.2f, 2f * RoadHalfWidth, required: false),
                depth = Number(e, "depth", path + ".depth", 1.5f, 1f, 20f, required: false),
                height = Number(e, "height", path + ".height", 1.6f, 0.2f, 10f, required: false),
            };
            w.x = OnRoad(e, path, w.distance);
            return w;
        }

        private EndZoneEntry? EndZone(JsonElement root, float length)
        {
            if (Error is not null) return null;
            if (!root.TryGetProperty("endZone", out var e)) { Fail("endZone", "is required"); return null; }
            if (e.ValueKind != JsonValueKind.Object) { Fail("endZone", $"must be an object, got {Kind(e)}"); return null; }
            var z = new EndZoneEntry
            {
                distance = Number(e, "distance", "endZone.distance", 0f, 0f, length),
                blocks = Whole(e, "blocks", "endZone.blocks", 5, 1, MaxEndBlocks),
                spacing = Number(e, "spacing", "endZone.spacing", 4f, 2f, 30f, required: false),
                tileStartColor = Colour(e, "tileStartColor", "endZone.tileStartColor", "#FFE066"),
                tileEndColor = Colour(e, "tileEndColor", "endZone.tileEndColor", "#FF5E5B"),
            };
            if (Error is not null) return z;
            if (!e.TryGetProperty("hp", out var hp)) { Fail("endZone.hp", "is required (the strength of each block)"); return z; }
            if (hp.ValueKind != JsonValueKind.Array) { Fail("endZone.hp", $"must be a list of whole numbers, got {Kind(hp)}"); return z; }
            if (hp.GetArrayLength() != z.blocks) { Fail("endZone.hp", $"must hold one entry per block ({z.blocks}), got {hp.GetArrayLength()}"); return z; }
            z.hp = new int[z.blocks];
            int i = 0;
            foreach (var h in hp.EnumerateArray())
            {
                z.hp[i] = WholeValue(h, $"endZone.hp[{i}]", 1, 9999);
                i++;
            }
            z.lastBlock = Whole(e, "lastBlock", "endZone.lastBlock", z.blocks - 1, 0, z.blocks - 1, required: false);
            float end = z.distance + (z.blocks - 1) * z.spacing;
            if (Error is null && end > length) Fail("endZone", $"its last block at {F(end)} lies beyond the road's end at {F(length)}");
            return z;
        }

        private TreasureEntry? Treasure(JsonElement root, EndZoneEntry zone, float length)
        {
            if (!root.TryGetProperty("treasure", out var e)) { Fail("treasure", "is required"); return null; }
            if (e.ValueKind != JsonValueKind.Object) { Fail("treasure", $"must be an object, got {Kind(e)}"); return null; }
            float after = zone.distance + (zone.blocks - 1) * zone.spacing + 1f;
            var t = new TreasureEntry { distance = Number(e, "distance", "treasure.distance", 0f, 0f, length) };
            if (Error is null && t.distance < after) Fail("treasure.distance", $"must lie after the end zone (at least {F(after)}), got {F(t.distance)}");
            return t;
        }

        /// <summary>An x that must lie on the road at that distance.</summary>
        private float OnRoad(JsonElement e, string path, float distance)
        {
            float x = Number(e, "x", path + ".x", 0f, -1000f, 1000f);
            if (Error is not null) return x;
            float centre = road!.PointAtDistance(distance).X;
            if (MathF.Abs(x - centre) > RoadHalfWidth)
                Fail(path + ".x", $"is off the road: the road at distance {F(distance)} spans x {F(centre - RoadHalfWidth)} to {F(centre + RoadHalfWidth)}, got {F(x)}");
            return x;
        }

        private float Number(JsonElement e, string key, string path, float fallback, float min, float max, bool required = true)
        {
            if (Error is not null) return fallback;
            if (!e.TryGetProperty(key, out var v))
            {
                if (required) Fail(path, "is required");
                return fallback;
            }
            return Number(v, path, min, max, fallback);
        }

        private float Number(JsonElement v, string path, float min, float max, float fallback)
        {
            if (v.ValueKind != JsonValueKind.Number) { Fail(path, $"must be a number, got {Kind(v)}"); return fallback; }
            double d = v.GetDouble();
            // Past double's range reads as infinite: the file's own digits say more.
            if (!(d >= min && d <= max)) { Fail(path, $"must be from {F(min)} to {F(max)}, got {(double.IsFinite(d) ? F(d) : v.GetRawText())}"); return fallback; }
            return (float)d;
        }

        private int Whole(JsonElement e, string key, string path, int fallback, int min, int max, bool required = true)
        {
            if (Error is not null) return fallback;
            if (!e.TryGetProperty(key, out var v))
            {
                if (required) Fail(path, "is required");
                return fallback;
            }
            return WholeValue(v, path, min, max, fallback);
        }

        private int WholeValue(JsonElement v, string path, int min, int max, int fallback = 0)
        {
            if (Error is not null) return fallback;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n)) { Fail(path, $"must be a whole number, got {Kind(v)}"); return fallback; }
            if (n < min || n > max) { Fail(path, $"must be from {min} to {max}, got {n}"); return fallback; }
            return n;
        }

        private string? Text(JsonElement e, string key, string path, bool required)
        {
            if (Error is not null) return null;
            if (!e.TryGetProperty(key, out var v))
            {
                if (required) Fail(path, "is required");
                return null;
            }
            if (v.ValueKind != JsonValueKind.String) { Fail(path, $"must be text, got {Kind(v)}"); return null; }
            return v.GetString();
        }

        private string Colour(JsonElement e, string key, string path, string fallback)
        {
            var s = Text(e, key, path, required: false);
            if (s is null) return fallback;
            bool ok = s.Length is 7 or 9 && s[0] == '#';
            for (int i = 1; ok && i < s.Length; i++) ok = Uri.IsHexDigit(s[i]);
            if (!ok) Fail(path, $"must be a colour like \"#FFAA00\", got \"{s}\"");
            return ok ? s : fallback;
        }

        private static string Kind(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.Number => "a number " + v.GetRawText(),
            JsonValueKind.String => "text " + v.GetRawText(),
            JsonValueKind.True or JsonValueKind.False => "true/false",
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            JsonValueKind.Null => "null",
            _ => "nothing",
        };
    }
}
