using System.Numerics;
using Engine;

namespace Game.Kit;

/// <summary>
/// A joystick drawn with two sprites where the finger lands: the offset of the finger from
/// its landing point, at most 1 unit long, moves <see cref="player"/> along its own x and y at
/// up to <see cref="speed"/> units per second in physics steps. The pointer is converted at
/// the camera's own z as the depth, which puts the points behind a camera looking along +z;
/// they are used negated, which for a camera on the z axis puts them back in the z = 0 plane.
/// </summary>
public sealed class JoystickMovement2D : Behaviour
{
    public Transform? player;
    public float speed = 5f;
    private bool touchStart;
    private Vector2 pointA;
    private Vector2 pointB;
    public bool enableVisual;
    public Transform? circle;
    public Transform? outerCircle;

    /// <summary>The pointer is held.</summary>
    public bool TouchStart => touchStart;

    public override void OnUpdate()
    {
        var input = World.Input;
        var cam = Camera.Main;
        if (cam is null) return;
        if (input.PointerDown)
        {
            pointA = PointerPoint(cam);
            if (enableVisual)
            {
                var at = new Vector3(-pointA.X, -pointA.Y, 0f);
                Place(circle, at);
                Place(outerCircle, at);
                SetSprites(true);
            }
        }
        if (input.PointerHeld)
        {
            touchStart = true;
            pointB = PointerPoint(cam);
        }
        else touchStart = false;
    }

    public override void OnFixedStep()
    {
        if (touchStart)
        {
            var o = pointB - pointA;
            float length = o.Length();
            if (length > 1f) o /= length;
            float step = speed * World.Time.DeltaTime;
            if (player.IsAlive()) player!.Translate(new Vector3(-o.X * step, -o.Y * step, 0f), self: true);
            if (enableVisual) Place(circle, new Vector3(-(pointA.X + o.X), -(pointA.Y + o.Y), 0f));
        }
        else if (enableVisual) SetSprites(false);
    }

    private Vector2 PointerPoint(Camera cam)
    {
        var p = World.Input.PointerPosition;
        var w = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, cam.Transform.Position.Z));
        return new Vector2(w.X, w.Y);
    }

    private static void Place(Transform? t, Vector3 at)
    {
        if (t.IsAlive()) t!.Position = at;
    }

    private void SetSprites(bool on)
    {
        SetSprite(circle, on);
        SetSprite(outerCircle, on);
    }

    private static void SetSprite(Transform? t, bool on)
    {
        if (!t.IsAlive()) return;
        var sprite = t!.Object.GetComponent<SpriteRenderer>();
        if (sprite is not null) sprite.Enabled = on;
    }
}
