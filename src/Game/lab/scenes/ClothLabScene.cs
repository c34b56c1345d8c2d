using System.Numerics;
using Engine;
using Game.Kit;

namespace Game.Lab;

/// <summary>
/// Cloth: a flag flying from a pole and a curtain hanging from a rail, each with a
/// <see cref="ClothHandler"/>; the buttons run the handler's operations on both.
/// Cloth heights are the cloth's own: the curtain's mesh starts at its object's origin and
/// rises 3, so its collider's bounds are 3 high.
/// </summary>
public static class ClothLabScene
{
    private const float CurtainWidth = 2.2f, CurtainHeight = 3f;
    private const int CurtainColumns = 16, CurtainRows = 20;
    private const float FlagWidth = 2f, FlagHeight = 1.4f;
    private const int FlagColumns = 16, FlagRows = 10;

    public static void Build(Scene scene)
    {
        LabStage.Camera(new Vector3(0f, 3f, -9.5f), new Vector3(0f, 2.7f, 0f));
        LabStage.Sun();
        LabStage.Floor(new Vector2(12f, 10f));
        var wood = new Material("Wood") { Color = Color.FromHex("#8A6A4F") };

        // The flag: pinned along the pole, blown sideways with gusts.
        KitLabScenery.Shape("Pole", Primitives.Cylinder, new Vector3(-1.6f, 3f, 0.5f), new Vector3(0.1f, 3f, 0.1f), wood);
        var flag = MakeCloth("Flag", ClothMesh.Grid(FlagWidth, FlagHeight, FlagColumns, FlagRows),
            new Vector3(-1.55f + FlagWidth / 2f, 5.2f, 0.5f), new Vector3(FlagWidth, FlagHeight, 0.05f), Vector3.Zero,
            Stripes(Color.FromHex("#E63946"), Color.FromHex("#F1FAEE")), i => i % (FlagColumns + 1) == 0);
        flag.ExternalAcceleration = new Vector3(6f, 0f, 1.5f);
        flag.RandomAcceleration = new Vector3(4f, 2f, 6f);

        // The curtain: pinned along its rail.
        KitLabScenery.Shape("Rail", Primitives.Cylinder, new Vector3(0.4f, 3.45f, 0.8f), new Vector3(0.08f, 1.4f, 0.08f), wood)
            .Transform.Rotation = MathX.Euler(0, 0, 90);
        var curtainMesh = ClothMesh.Grid(CurtainWidth, CurtainHeight, CurtainColumns, CurtainRows, new Vector3(-CurtainWidth / 2f, 0f, 0f));
        var curtain = MakeCloth("Curtain", curtainMesh, new Vector3(0.4f, 0.4f, 0.8f), new Vector3(CurtainWidth, CurtainHeight, 0.1f),
            new Vector3(0f, CurtainHeight / 2f, 0f), Stripes(Color.FromHex("#2A9D8F"), Color.FromHex("#264653")),
            i => i >= CurtainRows * (CurtainColumns + 1));
        curtain.BendingStiffness = 0.3f;
        curtain.RandomAcceleration = new Vector3(0.5f, 0f, 2f);

        var handlers = new[] { flag.Owner.AddComponent<ClothHandler>(), curtain.Owner.AddComponent<ClothHandler>() };
        var canvas = KitLabStage.Hint("flag and curtain: pin, loosen, stiffen, reset");
        KitLabScenery.Controls(canvas,
            ("CUT", () => { foreach (var h in handlers) h.ApplyCut(); }
        ),
            ("FABRIC", () => { foreach (var h in handlers) h.ApplyFabric(); }
        ),
            ("RESET", () => { foreach (var h in handlers) h.ResetCoefficients(); }
        ),
            ("STIFFEN", () => { foreach (var h in handlers) h.StartRoutine(h.StiffenFabric()); }
        ),
            ("BOTTOM", () => { foreach (var h in handlers) h.StartRoutine(h.StiffenBottomFabric()); }
        ),
            ("TOP", () => { foreach (var h in handlers) h.StartRoutine(h.StiffenTopFabric()); }
        ));
    }

    /// <summary>A cloth object with a box collider around its rest shape; <paramref name="pinned"/> picks the vertices held at first.</summary>
    private static Engine.Cloth MakeCloth(string name, Mesh mesh, Vector3 position, Vector3 colliderSize, Vector3 colliderCentre,
        Texture2D texture, System.Func<int, bool> pinned)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(name) { MainTexture = texture };
        var box = o.AddComponent<BoxCollider>();
        box.Size = colliderSize;
        box.Center = colliderCentre;
        box.IsTrigger = true; // bounds for the handler; the cloth passes through things
        var cloth = o.AddComponent<Engine.Cloth>();
        var k = cloth.Coefficients;
        for (int i = 0; i < k.Length; i++) k[i].MaxDistance = pinned(i) ? 0f : float.MaxValue;
        cloth.Coefficients = k;
        return cloth;
    }

    private static Texture2D Stripes(Color a, Color b) =>
        KitLabScenery.Paint("Stripes", 64, (u, v) => ((int)(v * 6f) & 1) == 0 ? a : b);
}
