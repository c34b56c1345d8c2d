using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.Rope;

namespace Game.Lab;

/// <summary>
/// While <see cref="show"/> is on, draws a small unlit sphere at every point marker
/// (<see cref="ShowSphereInEditor"/>, radius = its size) and every rope handle
/// (<see cref="DraggableSphere"/>). The spheres are pooled; nothing is allocated once enough exist.
/// </summary>
public sealed class LabDebugView : Behaviour
{
    // Handles are drawn a little bigger than their stored size so they can be seen.
    public const float HandleScale = 2f;

    public bool show;
    private readonly List<MeshRenderer> pool = new();
    private readonly Dictionary<Color, Material> materials = new();
    private int shown;

    public override void OnLateUpdate()
    {
        int used = 0;
        if (show)
        {
            var markers = World.Components<ShowSphereInEditor>();
            for (int i = 0; i < markers.Count; i++)
            {
                var m = markers[i];
                if (m is null || !m.IsActiveAndEnabled) continue;
                Place(used++, m.Transform.Position, m.size, m.color);
            }
            var handles = World.Components<DraggableSphere>();
            for (int i = 0; i < handles.Count; i++)
            {
                var h = handles[i];
                if (h is null || !h.IsActiveAndEnabled) continue;
                Place(used++, h.Transform.Position, h.radius * HandleScale, h.color);
            }
        }
        for (int i = used; i < shown; i++) pool[i].Owner.SetActive(false);
        shown = used;
    }

    private void Place(int index, Vector3 position, float radius, Color color)
    {
        if (index == pool.Count) pool.Add(NewSphere());
        var r = pool[index];
        if (!r.Owner.ActiveSelf) r.Owner.SetActive(true);
        r.Transform.Position = position;
        r.Transform.LocalScale = new Vector3(radius * 2f);
        r.SharedMaterial = MaterialFor(color);
    }

    private MeshRenderer NewSphere()
    {
        var o = new SceneObject("Debug Marker", Transform) { Layer = Layers.IgnorePointer };
        o.AddComponent<MeshFilter>().Mesh = Primitives.Sphere;
        var r = o.AddComponent<MeshRenderer>();
        r.CastShadows = false;
        return r;
    }

    private Material MaterialFor(Color color)
    {
        if (!materials.TryGetValue(color, out var m))
        {
            m = new Material("Debug Marker", "Unlit") { Color = color };
            materials.Add(color, m);
        }
        return m;
    }
}
