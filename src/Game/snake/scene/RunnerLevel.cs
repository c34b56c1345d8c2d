using System.Collections.Generic;
using System.Numerics;

namespace Game.Snake;

/// <summary>
/// A runner level as data: the road's control points, the camera, the snake's start and the
/// things along the road. Distances are along the road from its start; x is world x across it.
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
    public List<WallSpec> walls = new();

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

/// <summary>A wall standing on the road: its centre's distance and x, its width across and depth along the road.</summary>
public sealed class WallSpec
{
    public float distance;
    public float x;
    public float width = 3f;
    public float depth = 1.5f;
    public float height = 1.6f;
}
