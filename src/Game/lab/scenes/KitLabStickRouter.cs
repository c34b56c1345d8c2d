using System.Numerics;
using Engine;
using Game.Kit;

namespace Game.Lab;

/// <summary>
/// Both joystick movers answer to every press; in the lab a press on the on-screen joystick
/// goes to the turning character and any other press to the drawn stick, so the two can be
/// tried apart. It also keeps the ball in view and reads out the joystick's values.
/// </summary>
public sealed class KitLabStickRouter : Behaviour
{
    private const float HalfWidth = 1.7f;
    private const float HalfHeight = 4.4f;

    public Joystick? stick;
    public JoystickMovement? turner;
    public JoystickMovement2D? drawn;
    public Transform? ball;
    public UIText? text;
    private Vector2 shown = new(float.NaN);

    public override void OnUpdate()
    {
        var input = World.Input;
        if (!input.PointerDown || turner is null || drawn is null) return;
        bool onStick = World.Canvases.IsOverWidget(input.PointerPosition);
        turner.Enabled = onStick;
        drawn.Enabled = !onStick;
    }

    public override void OnLateUpdate()
    {
        if (ball.IsAlive())
        {
            var p = ball!.Position;
            ball.Position = new Vector3(MathX.Clamp(p.X, -HalfWidth, HalfWidth), MathX.Clamp(p.Y, -HalfHeight, HalfHeight), p.Z);
        }
        if (stick is null || text is null || stick.Direction == shown) return;
        shown = stick.Direction;
        text.Text = $"Stick: h {shown.X:0.00}  v {shown.Y:0.00}";
    }
}
