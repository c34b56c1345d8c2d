using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.Kit;

namespace Game.Lab;

/// <summary>
/// Joints: a ragdoll of eleven jointed boxes that stands stiff until switched on and then falls
/// (V pushes it), and a chain of parts spawned by <see cref="SpawnRope"/> whose first part is
/// snapped in place, the rest toppling over and hanging from it.
/// </summary>
public static class RagdollRopeLabScene
{
    private const float FloorTop = -2.5f;

    public static void Build(Scene scene)
    {
        LabStage.Camera(new Vector3(0f, 0.2f, -9f), new Vector3(0f, -0.8f, 0f));
        LabStage.Sun();
        LabStage.Floor(new Vector2(12f, 10f)).Transform.Position = new Vector3(0f, FloorTop - 0.25f, 0f);
        KitLabScenery.Block("Post", new Vector3(1.3f, (FloorTop + 0.1f) / 2f, 0f), new Vector3(0.3f, 0.1f - FloorTop, 0.3f), new Material("Post") { Color = Color.FromHex("#8A6A4F") });

        var ragdoll = BuildRagdoll(new Vector3(-1.3f, FloorTop, 0f));
        var keeper = ragdoll.Owner.AddComponent<LabPoseKeeper>();

        var spawner = BuildRopeSpawner(new Vector3(1.3f, 1f, 0f));
        var canvas = KitLabStage.Hint("switch the ragdoll on, then V pushes it");
        KitLabScenery.Controls(canvas,
            ("RAGDOLL", ragdoll.ActivateRagdoll),
            ("STAND UP", () => { ragdoll.DeactivateRagdoll(); keeper.Restore(); }
        ),
            ("NEW ROPE", () => { spawner.reset = true; spawner.spawn = true; }
        ));
    }

    /// <summary>Hips, chest, head, two-part arms and legs side by side under one root; each limb jointed to the one it hangs from.</summary>
    private static Ragdoll BuildRagdoll(Vector3 feet)
    {
        var skin = new Material("Skin") { Color = Color.FromHex("#F4A261") };
        var cloth = new Material("Shirt") { Color = Color.FromHex("#E76F51") };
        var trousers = new Material("Trousers") { Color = Color.FromHex("#264653") };
        var root = new SceneObject("Ragdoll");
        root.Transform.Position = feet;
        var r = root.Transform;
        var parts = new Dictionary<string, RigidBody>();
        RigidBody Limb(string name, Vector3 centre, Vector3 size, Material m, string? parent, Vector3 joint, float swing = 45f, bool across = false)
        {
            var o = KitLabScenery.Block(name, feet + centre, size, m, r);
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = size.X * size.Y * size.Z * 20f;
            rb.AngularDrag = 0.5f;
            parts[name] = rb;
            if (parent is not null)
            {
                var j = o.AddComponent<CharacterJoint>();
                // The anchor sits at the shared end, in the limb's own (scaled) space.
                j.Anchor = (feet + joint - (feet + centre)) / size;
                j.ConnectedBody = parts[parent];
                j.Swing1Limit = j.Swing2Limit = swing;
                // Twist about the limb's own length; the limbs bend about the other two axes.
                j.Axis = across ? Vector3.UnitX : Vector3.UnitY;
                j.SwingAxis = across ? Vector3.UnitY : Vector3.UnitX;
            }
            return rb;
        }
        Limb("Hips", new(0, 1.05f, 0), new(0.5f, 0.3f, 0.3f), trousers, null, default);
        Limb("Chest", new(0, 1.5f, 0), new(0.55f, 0.6f, 0.3f), cloth, "Hips", new(0, 1.2f, 0), 30f);
        Limb("Head", new(0, 2.02f, 0), new(0.32f, 0.34f, 0.32f), skin, "Chest", new(0, 1.82f, 0), 35f);
        foreach (var side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "Left" : "Right";
            Limb(s + "UpperArm", new(side * 0.5f, 1.67f, 0), new(0.4f, 0.14f, 0.14f), cloth, "Chest", new(side * 0.3f, 1.67f, 0), 80f, across: true);
            Limb(s + "LowerArm", new(side * 0.9f, 1.67f, 0), new(0.4f, 0.12f, 0.12f), skin, s + "UpperArm", new(side * 0.7f, 1.67f, 0), 70f, across: true);
            Limb(s + "Thigh", new(side * 0.13f, 0.7f, 0), new(0.18f, 0.4f, 0.18f), trousers, "Hips", new(side * 0.13f, 0.9f, 0), 60f);
            Limb(s + "Shin", new(side * 0.13f, 0.25f, 0), new(0.16f, 0.45f, 0.16f), trousers, s + "Thigh", new(side * 0.13f, 0.5f, 0), 60f);
        }
        parts["Chest"].Owner.AddComponent<AddForce>().force = new Vector3(0.4f, 0.2f, 1.2f);
        var ragdoll = root.AddComponent<Ragdoll>();
        ragdoll.root = root;
        return ragdoll;
    }

    /// <summary>A spawner one unit up, so parts start 0.21 apart; the template topples over when spawned.</summary>
    private static SpawnRope BuildRopeSpawner(Vector3 at)
    {
        var link = SceneObject.CreateTemplate("Link");
        link.Tag = SpawnRope.RopeTag;
        var look = new SceneObject("Look", link.Transform);
        look.Transform.LocalScale = new Vector3(0.09f, 0.1f, 0.09f);
        look.AddComponent<MeshFilter>().Mesh = Primitives.Capsule;
        look.AddComponent<MeshRenderer>().SharedMaterial = new Material("Link") { Color = Color.FromHex("#FFB627") };
        link.AddComponent<BoxCollider>().Size = new Vector3(0.09f, 0.2f, 0.09f);
        var rb = link.AddComponent<RigidBody>();
        rb.Mass = 0.2f;
        rb.AngularDrag = 0.3f;
        rb.Velocity = new Vector3(0.6f, 0f, 0.15f); // a nudge, so the upright chain tips over its snapped base
        var joint = link.AddComponent<CharacterJoint>();
        joint.Anchor = new Vector3(0f, 0.105f, 0f); // halfway to the part below (the parts are upside down)
        joint.Swing1Limit = joint.Swing2Limit = 60f;
        joint.Axis = Vector3.UnitY; // twist along the link
        joint.SwingAxis = Vector3.UnitX;

        var parent = new SceneObject("RopeParts");
        var o = new SceneObject("RopeSpawner");
        o.Transform.Position = at;
        var spawner = o.AddComponent<SpawnRope>();
        spawner.partTemplate = link;
        spawner.parentObject = parent;
        spawner.length = 2;
        spawner.snapFirt = true;
        spawner.spawn = true;
        return spawner;
    }
}
