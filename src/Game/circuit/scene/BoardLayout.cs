using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Circuit;

/// <summary>
/// The circuit board as data, read from the board file "circuit-board.json" (content/): the floor,
/// then the starting area and the zones to buy in unlock order, each with its plates and wire loops;
/// a loop has its battery socket at its first point, the sockets on it, perhaps a junction with a
/// branch lamp, and the links that hand power downstream. Points are [x, z] on the board surface,
/// rectangles [minX, maxX, minZ, maxZ]. A file that breaks a rule fails to load with the file and
/// the field named; <see cref="CircuitBoard"/> turns a loaded layout into the scene.
/// </summary>
public sealed record BoardLayout(float[] Floor, string StartLamp, BoardLayout.Area[] Areas)
{
    public const string FileName = "circuit-board.json";

    public enum SocketRole { Battery, Transformer, Lamp }

    /// <summary>
    /// The starting area (no zone) or a zone to buy, with its price and its locked sign, and where
    /// held parts may go once it is open.
    /// </summary>
    public sealed record Area(string Name, float[] DragArea, float[][] Plates, Loop[] Loops, ZoneSign? Zone = null);

    public sealed record ZoneSign(int Cost, float[][] Covers, float[] SignAt, float[] SignSize);

    public sealed record Loop(string Name, float[][] Points, Socket[] Sockets, Junction? Junction = null, Link[]? Links = null);

    public sealed record Socket(string Name, SocketRole Role, float[] At);

    public sealed record Junction(float[] At, float[][] Branch, float[] Lamp);

    public sealed record Link(string From, string[] To);

    public static string BatteryName(Loop loop) => loop.Name + "_Battery";
    public static string JunctionName(Loop loop) => loop.Name + "_Junction";
    public static string BranchLampName(Loop loop) => loop.Name + "_BranchLamp";

    public static Vector2 Point(float[] p) => new(p[0], p[1]);

    public static Vector2[] Points(float[][] ps)
    {
        var v = new Vector2[ps.Length];
        for (int i = 0; i < ps.Length; i++) v[i] = Point(ps[i]);
        return v;
    }

    public static (float MinX, float MaxX, float MinZ, float MaxZ) Rect(float[] r) => (r[0], r[1], r[2], r[3]);

    /// <summary>Where held parts may go with 1, 2, … areas open: (min x, max x, min z, max z).</summary>
    public Vector4[] DragAreas()
    {
        var v = new Vector4[Areas.Length];
        for (int i = 0; i < v.Length; i++)
        {
            var r = Areas[i].DragArea;
            v[i] = new Vector4(r[0], r[1], r[2], r[3]);
        }
        return v;
    }

    /// <summary>The zones in unlock order (every area but those without a price).</summary>
    public IEnumerable<ZoneSign> Zones
    {
        get
        {
            foreach (var a in Areas)
                if (a.Zone is not null) yield return a.Zone;
        }
    }

    private static readonly Lazy<BoardLayout> board = new(() =>
    {
        using var s = typeof(BoardLayout).Assembly.GetManifestResourceStream(FileName)
            ?? throw new BoardLayoutException($"{FileName}: not found among the game's content");
        using var r = new StreamReader(s);
        return Parse(r.ReadToEnd(), FileName);
    });

    /// <summary>The board that plays, loaded and checked once.</summary>
    public static BoardLayout Board => board.Value;

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    /// <summary>Reads and checks a board file; a broken one throws <see cref="BoardLayoutException"/> naming the field.</summary>
    public static BoardLayout Parse(string text, string fileName)
    {
        BoardLayout? layout;
        try
        {
            layout = JsonSerializer.Deserialize<BoardLayout>(text, Options);
        }
        catch (JsonException e)
        {
            throw new BoardLayoutException($"{fileName}: {e.Path ?? "$"}: {e.Message}", e);
        }
        if (layout is null) throw new BoardLayoutException($"{fileName}: $: no board in the file");
        new BoardLayoutCheck(fileName).Check(layout);
        return layout;
    }
}
