using System.Numerics;
using Engine;
using Game.Kit;

namespace Game.Lab;

/// <summary>
/// The joystick movers, seen from the front. The on-screen joystick in the bottom-left corner
/// (also a gamepad's left stick) turns a 2D character toward the stick while it is pressed;
/// a press anywhere else draws a ring and knob where the finger lands and moves the ball.
/// </summary>
public static class JoystickMoversLab
{
    public static void Build(Scene scene)
    {
        LabStage.Camera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        LabStage.Sun();
        var canvas = KitLabStage.Hint("Corner stick: the arrow. Drag elsewhere: the ball");
        // The router comes first so it decides before the movers read the press.
        var router = new SceneObject("Press router").AddComponent<KitLabStickRouter>();

        var stick = Joystick.Create(canvas.Transform, "Joystick", UILayout.BottomLeft(40f, 260f, 480f, 480f), 380f, JoystickMode.Fixed);

        var character = new SceneObject("Character");
        character.Transform.Position = new Vector3(-1.2f, 2.4f, 0f);
        KitLabStage.Box("Body", Vector3.Zero, new Vector3(0.8f, 1.1f, 0.3f), KitLabStage.Teal, character.Transform);
        KitLabStage.Box("Nose", new Vector3(0f, 0.75f, 0f), new Vector3(0.35f, 0.45f, 0.3f), KitLabStage.Gold, character.Transform);
        var body = character.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Constraints = RigidBodyConstraints.FreezePositionZ | RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationY;
        var turner = character.AddComponent<JoystickMovement>();
        KitLabStage.Label(character.Transform, "turns toward the stick", new Vector3(0f, 1.35f, 0f));

        var ball = LabStage.Shape("Ball", Primitives.Sphere, new Vector3(0.8f, -0.5f, 0f), new Vector3(0.8f), KitLabStage.Coral);
        KitLabStage.Label(ball.Transform, "moved by drawn stick", new Vector3(0f, 0.8f, 0f));
        var ring = Sprite("Drawn ring", KitLabStage.Ring, 2f, 0);
        var knob = Sprite("Drawn knob", KitLabStage.Disc, 0.7f, 1);
        var drawn = new SceneObject("Drawn stick").AddComponent<JoystickMovement2D>();
        drawn.player = ball.Transform;
        drawn.enableVisual = true;
        drawn.speed = 2.5f;
        drawn.circle = knob.Transform;
        drawn.outerCircle = ring.Transform;

        router.stick = stick;
        router.turner = turner;
        router.drawn = drawn;
        router.ball = ball.Transform;
        router.text = KitLabStage.Readout(canvas, "Stick values");
    }

    private static SceneObject Sprite(string name, Texture2D picture, float size, int order)
    {
        var o = new SceneObject(name);
        var s = o.AddComponent<SpriteRenderer>();
        s.Sprite = picture;
        s.Size = new Vector2(size);
        s.Color = new Color(1f, 1f, 1f, 0.8f);
        s.SortingOrder = order;
        s.Enabled = false;
        return o;
    }
}
