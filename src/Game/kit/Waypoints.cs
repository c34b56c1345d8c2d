using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Game.Kit;

/// <summary>
/// Copies of <see cref="objectTemplate"/> travel a closed loop through <see cref="waypoints"/>
/// (the last joins back to the first) at <see cref="speed"/>, facing the way they go. The
/// copies set off from waypoint 0 one after another, spaced so that they end up evenly along
/// the loop: every loop length / (speed × number) seconds. A loop of no length holds every
/// copy on waypoint 0; without a usable spawn interval (a speed of 0) they all set off at once.
/// Copies are never removed.
/// </summary>
public sealed class Waypoints : KitBehaviour
{
    /// <summary>Positions closer than this (squared) count as the same: no turn.</summary>
    private const float SamePlaceSqr = 9.99999944e-11f;

    public List<Transform> waypoints = new();
    public float speed = 1f;
    public SceneObject? objectTemplate;
    public int numberOfObjects = 5;
    private List<SceneObject> objects = new();

    /// <summary>The copies spawned so far, in spawn order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    public override void OnStart()
    {
        objects = new List<SceneObject>();
        StartRoutine(SpawnObjects());
    }

    /// <summary>Sum of the segment lengths, the last waypoint joining back to the first.</summary>
    public float LoopLength()
    {
        float length = 0f;
        int n = waypoints.Count;
        for (int i = 0; i < n; i++) length += Vector3.Distance(waypoints[i].Position, waypoints[(i + 1) % n].Position);
        return length;
    }

    /// <summary>The point <paramref name="distance"/> along the loop; waypoint 0 beyond its end.</summary>
    public Vector3 PositionAt(float distance)
    {
        int n = waypoints.Count;
        for (int i = 0; i < n; i++)
        {
            var a = waypoints[i].Position;
            var b = waypoints[(i + 1) % n].Position;
            float l = Vector3.Distance(a, b);
            if (distance <= l) return Vector3.Lerp(a, b, l > 0f ? MathX.Clamp01(distance / l) : 0f);
            distance -= l;
        }
        return waypoints[0].Position;
    }

    private bool LoopReady()
    {
        if (waypoints.Count == 0)
        {
            Missing("waypoints");
            return false;
        }
        for (int i = 0; i < waypoints.Count; i++)
            if (!Has(waypoints[i], "waypoint (one in waypoints is gone)")) return false;
        return true;
    }

    private IEnumerator<Wait> SpawnObjects()
    {
        if (numberOfObjects <= 0 || !LoopReady() || !Has(objectTemplate, "object template (objectTemplate)")) yield break;
        float interval = LoopLength() / (speed * numberOfObjects);
        if (!float.IsFinite(interval) || interval < 0f) interval = 0f;
        for (int i = 0; i < numberOfObjects; i++)
        {
            // Checked again after each wait: the loop or the template may have gone meanwhile.
            if (i > 0 && (!LoopReady() || !Has(objectTemplate, "object template (objectTemplate)"))) yield break;
            var copy = objectTemplate.Instantiate(waypoints[0].Position, Quaternion.Identity);
            objects.Add(copy);
            StartRoutine(MoveObject(copy));
            if (i < numberOfObjects - 1) yield return Wait.Seconds(interval);
        }
    }

    private IEnumerator<Wait> MoveObject(SceneObject copy)
    {
        float distance = 0f;
        while (copy.IsAlive())
        {
            // A gone waypoint holds the copy where it is.
            if (!LoopReady())
            {
                yield return Wait.NextFrame;
                continue;
            }
            distance += speed * World.Time.DeltaTime;
            float length = LoopLength();
            if (!(length > 0f)) distance = 0f;
            else if (distance > length)
            {
                distance -= length;
                // A step longer than the loop (a huge speed) wraps in one go instead of looping.
                if (distance > length) distance %= length;
            }
            var q = PositionAt(distance);
            var t = copy.Transform;
            var d = q - t.Position;
            if (d.LengthSquared() >= SamePlaceSqr) t.Rotation = MathX.LookRotation(d);
            t.Position = q;
            yield return Wait.NextFrame;
        }
    }
}
