using System.Collections.Generic;
using System.Numerics;

namespace Game.Snake;

/// <summary>
/// A runner level as data (one JSON file per level): the road's control points, the camera, the
/// snake's start and the things along the road. Distances are along the road from its start;
/// x is world x across it. <see cref="RunnerLevelFile"/> reads and checks the files.
/// </summary>
public sealed class RunnerLevel
{
    public const string RigCamera = "rig";
    public const string PathCamera = "path";

    public string name = "Level";
    /// <summary>"rig" follows the snake; "path" drives along the road by itself.</summary>
    public string camera = RigCamera;
    /// <summary>Control points of the road, each [x, y, z].</summary>
    public float[][] road = [];
    /// <summary>Snake's forward speed and where along the road it starts.</summary>
    public float speed = 10f;
    public float startDistance = 3f;
    public List<CarEntry> cars = new();
    public List<BlockEntry> blocks = new();
    public List<WallEntry> walls = new();
    public EndZoneEntry? endZone;
    public TreasureEntry? treasure;

    /// <summary>A straight road with the end row and the treasure: what plays when no level file can be read.</summary>
    public static RunnerLevel Plain() => new()
    {
        name = "Plain road",
        road = [[0f, 0f, 0f], [0f, 0f, 200f]],
        endZone = new EndZoneEntry { distance = 150f, blocks = 3, hp = [1, 2, 3] },
        treasure = new TreasureEntry { distance = 170f },
    };

    public Vector3[] RoadPoints()
    {
        var points = new Vector3[road.Length];
        for (int i = 0; i < road.Length; i++)
        {
            var p = road[i];
            points[i] = new Vector3(p.Length > 0 ? p[0] : 0f, p.Length > 1 ? p[1] : 0f, p.Length > 2 ? p[2] : 0f);
        }
        return points;
    }
}

/// <summary>A car: where it waits, its size class, driving speed and start distance, and an optional weave.</summary>
public sealed class CarEntry
{
    public float distance;
    public float x;
    public int eatIndex = 1;
    public float speed = 4f;
    public float movementStartDistance = 50f;
    public WeaveEntry? weave;
}

/// <summary>A sideways swing about the car's start x.</summary>
public sealed class WeaveEntry
{
    public float amplitude = 2f;
    public float frequency = 2f;
}

/// <summary>A block on the road with its strength and the multiplier it hands over.</summary>
public sealed class BlockEntry
{
    public float distance;
    public float x;
    public int hp = 1;
    public float multiplier = 1f;
    public float width = 2.5f;
}

/// <summary>A wall standing on the road: its centre's distance and x, its width across and depth along the road.</summary>
public sealed class WallEntry
{
    public float distance;
    public float x;
    public float width = 3f;
    public float depth = 1.5f;
    public float height = 1.6f;
}

/// <summary>The row of end blocks across the road, each on a multiplier tile.</summary>
public sealed class EndZoneEntry
{
    public float distance;
    public int blocks = 5;
    /// <summary>Strength of each block, in road order; as many entries as blocks.</summary>
    public int[] hp = [];
    /// <summary>Road distance between neighbouring blocks.</summary>
    public float spacing = 4f;
    public string tileStartColor = "#FFE066";
    public string tileEndColor = "#FF5E5B";
    /// <summary>Index of the block that centres the snake (the last by default).</summary>
    public int lastBlock = -1;

    public int LastBlockIndex => lastBlock < 0 ? blocks - 1 : lastBlock;
}

/// <summary>The treasure at the road's end.</summary>
public sealed class TreasureEntry
{
    public float distance;
}
