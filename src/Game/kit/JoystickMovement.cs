using System;
using System.Numerics;
using Engine;

namespace Game.Kit;

/// <summary>
/// Turns a character in the xy plane toward the on-screen joystick's direction while the
/// pointer is held: in each physics step its Euler z is smoothed the short way toward
/// −atan2(horizontal, vertical) with <see cref="turnRate"/> as the smoothing time. Releasing
/// the pointer stops its rigid body. A rigid body constrained to the xy plane makes it a 2D body.
/// </summary>
public sealed class JoystickMovement : KitBehaviour
{
    public float speed = 10f;
    public float turnRate = 0.8f;
    private bool isPressed;
    private float vel;
    private Joystick? joyStick;
    private RigidBody? rb;

    /// <summary>The pointer is held since a press this behaviour saw.</summary>
    public bool IsPressed => isPressed;

    public override void OnStart()
    {
        joyStick = World.FindObjectOfType<Joystick>();
        rb = GetComponent<RigidBody>();
    }

    public override void OnUpdate()
    {
        var input = World.Input;
        if (input.PointerDown) isPressed = true;
        else if (input.PointerUp)
        {
            isPressed = false;
            if (rb is not null) rb.Velocity = Vector3.Zero;
        }
    }

    public override void OnFixedStep()
    {
        if (!isPressed || !Has(joyStick, "joystick (a Joystick in the scene)")) return;
        float target = -MathF.Atan2(joyStick.Horizontal, joyStick.Vertical) * MathX.Rad2Deg;
        var euler = Transform.EulerAngles;
        float z = euler.Z;
        // Bring the target within half a turn of z so the turn takes the short way.
        float delta = (target - z) % 360f;
        if (delta < 0f) delta += 360f;
        if (delta > 180f) delta -= 360f;
        z = MathX.SmoothDamp(z, z + delta, ref vel, turnRate, World.Time.DeltaTime);
        Transform.EulerAngles = new Vector3(euler.X, euler.Y, z);
    }
}
