using System.Numerics;
using Engine;
using Game.Kit;

namespace Game.Lab;

/// <summary>
/// Slow motion: balls drop through a gate in turn; a "Target" ball slows time to a twentieth and
/// the manager brings it back over two seconds of real time, an untagged ball passes unnoticed.
/// The read-out shows the time scale, the physics step and a spinner's angle as
/// <see cref="EulerToNegative"/> gives it. Each ball removes itself a few seconds after its drop.
/// </summary>
public static class SlowMotionLabScene
{
    private static readonly Vector3 GateCentre = new(0f, 1.6f, 0f);

    public static void Build(Scene scene)
    {
        LabStage.Camera(new Vector3(0f, 3.2f, -8.5f), new Vector3(0f, 1.9f, 0f));
        LabStage.Sun();
        LabStage.Floor(new Vector2(10f, 8f));
        var canvas = KitLabStage.Hint("a Target ball through the gate slows time");

        var manager = new SceneObject("Time manager").AddComponent<TimeManagerScript>();
        BuildGate();
        var dropper = new SceneObject("Dropper").AddComponent<LabDropper>();
        dropper.target = Ball("Target ball", "Target", KitLabStage.Coral);
        dropper.other = Ball("Other ball", "Untagged", KitLabStage.Muted);
        dropper.from = new Vector3(0f, 5.2f, 0f);

        var spinner = KitLabScenery.Shape("Spinner", Primitives.Cube, new Vector3(1.9f, 0.6f, 1f), new Vector3(0.7f, 1.2f, 0.7f),
            new Material("Spinner") { Color = KitLabStage.Violet });
        spinner.Owner.AddComponent<ObjectRotatorScript>().turnRate = 2f;

        float controls = KitLabScenery.Controls(canvas,
            ("SLOW", manager.DoSlowMotion),
            ("HOLD", manager.ActivateSlowMo),
            ("RELEASE", manager.DeactivateSlowMo));
        var readout = UI.Text(canvas.Transform, "Time readout", "", UILayout.Bottom(0f, KitLabScenery.ControlsBottom + controls + 10f, 1040f, 70f), 40f, KitLabStage.Gold);
        var clock = readout.Owner.AddComponent<LabTimeReadout>();
        clock.text = readout;
        clock.spinner = spinner.Transform;
    }

    /// <summary>A glassy slab with a trigger volume a little thicker than it.</summary>
    private static void BuildGate()
    {
        var gate = KitLabScenery.Shape("Gate", Primitives.Cube, GateCentre, new Vector3(2.4f, 0.12f, 2.4f),
            new Material("Gate") { Color = KitLabStage.Teal.WithAlpha(0.45f), Transparent = true }).Owner;
        var volume = gate.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(1f, 3f, 1f); // 0.36 high in the world: a fast ball cannot skip it in one step
        gate.AddComponent<SlowDownTrigger>();
    }

    private static SceneObject Ball(string name, string tag, Color color)
    {
        var ball = SceneObject.CreateTemplate(name);
        ball.Tag = tag;
        ball.Transform.LocalScale = new Vector3(0.5f);
        ball.AddComponent<MeshFilter>().Mesh = Primitives.Sphere;
        ball.AddComponent<MeshRenderer>().SharedMaterial = new Material(name) { Color = color };
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<RigidBody>().Bounciness = 0.5f;
        ball.AddComponent<DestroyScript>();
        return ball;
    }
}
