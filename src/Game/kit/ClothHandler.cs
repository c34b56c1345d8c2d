using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Kit;

/// <summary>
/// Pins parts of the cloth on its object: cut it loose, make it hang like fabric, stiffen it
/// bit by bit (all of it, from the bottom or from the top), or restore the pinning it had when
/// this behaviour was enabled. Pinning sets a vertex's max distance to 0. Vertex heights are the
/// cloth's own (its object's local space); the collider's bounds are the world ones. The timed
/// operations write the whole array back after every vertex and wait a fifth of the frame (so
/// they go on next frame) after every vertex whose index is a multiple of 15.
/// </summary>
public sealed class ClothHandler : KitBehaviour
{
    private const int Batch = 15;
    private const float CutBand = 1f;
    private const float TopShare = 0.98f;
    private const float LooseDistance = 1f;

    private Cloth? cloth;
    private ClothSkinningCoefficient[] initialPoints = [];

    public override void OnEnable()
    {
        cloth = GetComponent<Cloth>();
        if (Has(cloth, "cloth")) initialPoints = cloth.Coefficients;
    }

    /// <summary>Pins the vertices whose height lies strictly between −1 and 1; the rest swings freely.</summary>
    public void ApplyCut()
    {
        if (!Has(cloth, "cloth")) return;
        var c = cloth;
        var points = c.Coefficients;
        for (int i = 0; i < points.Length; i++)
            if (System.MathF.Abs(c.GetVertex(i).Y) < CutBand) points[i].MaxDistance = 0f;
        c.Coefficients = points;
        c.BendingStiffness = 0f;
        c.WorldAccelerationScale = 1f;
        c.WorldVelocityScale = 1f;
    }

    /// <summary>Pins the vertices at or above half the collider's half-height and lets a breeze blow the rest.</summary>
    public void ApplyFabric()
    {
        var box = GetComponent<Collider>();
        if (!Has(cloth, "cloth") || !Has(box, "collider")) return;
        var c = cloth;
        float line = 0.5f * box.Bounds.Extents.Y;
        var points = c.Coefficients;
        for (int i = 0; i < points.Length; i++)
            if (c.GetVertex(i).Y >= line) points[i].MaxDistance = 0f;
        c.Coefficients = points;
        c.BendingStiffness = 1f;
        c.WorldAccelerationScale = 0.5f;
        c.WorldVelocityScale = 0.5f;
        c.RandomAcceleration = Vector3.UnitZ * 10f;
    }

    /// <summary>The pinning found when this behaviour was last enabled; the settings stay as they are.</summary>
    public void ResetCoefficients()
    {
        if (Has(cloth, "cloth")) cloth.Coefficients = initialPoints;
    }

    /// <summary>Pins every vertex in index order, a batch per frame.</summary>
    public IEnumerator<Wait> StiffenFabric()
    {
        if (!Has(cloth, "cloth")) yield break;
        var c = cloth;
        var points = c.Coefficients;
        for (int i = 0; i < points.Length; i++)
        {
            points[i].MaxDistance = 0f;
            c.Coefficients = points;
            if (i % Batch == 0)
            {
                yield return Pause();
                if (!Has(c, "cloth")) yield break;
            }
        }
    }

    /// <summary>Pins, and logs, every vertex below height 1 in index order; higher ones are left as they are.</summary>
    public IEnumerator<Wait> StiffenBottomFabric()
    {
        if (!Has(cloth, "cloth")) yield break;
        var c = cloth;
        var points = c.Coefficients;
        for (int i = 0; i < points.Length; i++)
        {
            var v = c.GetVertex(i);
            if (v.Y >= 1f) continue;
            Log.Info(Format(v));
            points[i].MaxDistance = 0f;
            c.Coefficients = points;
            if (i % Batch == 0)
            {
                yield return Pause();
                if (!Has(c, "cloth")) yield break;
            }
        }
    }

    /// <summary>Pins the top 2 % of the collider's height and loosens every other vertex to a max distance of 1, then stiffens the cloth.</summary>
    public IEnumerator<Wait> StiffenTopFabric()
    {
        var box = GetComponent<Collider>();
        if (!Has(cloth, "cloth") || !Has(box, "collider")) yield break;
        var c = cloth;
        var points = c.Coefficients;
        float top = TopShare * box.Bounds.Size.Y;
        for (int i = 0; i < points.Length; i++)
        {
            if (c.GetVertex(i).Y > top)
            {
                points[i].MaxDistance = 0f;
                c.Coefficients = points;
                if (i % Batch == 0)
                {
                    yield return Pause();
                    if (!Has(c, "cloth")) yield break;
                }
            }
            else
            {
                points[i].MaxDistance = LooseDistance;
                c.Coefficients = points;
            }
        }
        c.StretchingStiffness = 1f;
        c.BendingStiffness = 0f;
        c.WorldVelocityScale = 0.5f;
        c.WorldAccelerationScale = 1f;
        c.RandomAcceleration = new Vector3(20f, 20f, 20f);
    }

    private static Wait Pause() => Wait.Seconds(Time.DeltaTime / 5f);

    private static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");
}
