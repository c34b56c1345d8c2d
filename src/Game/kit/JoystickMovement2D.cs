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
public sealed class JoystickMovement2D : KitBehaviour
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
        if (!Has(cam, "main camera")) return;
        if (input.PointerDown)
        {
            pointA = PointerPoint(cam);
            if (enableVisual)
            {
                var at = new Vector3(-pointA.X, -pointA.Y, 0f);
                Place(circle, "circle", at);
                Place(outerCircle, "outer circle", at);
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
            if (Has(player, "player")) player.Translate(new Vector3(-o.X * step, -o.Y * step, 0f), self: true);
            if (enableVisual) Place(circle, "circle", new Vector3(-(pointA.X + o.X), -(pointA.Y + o.Y), 0f));
        }
        else if (enableVisual) SetSprites(false);
    }

    private Vector2 PointerPoint(Camera cam)
    {
        var p = World.Input.PointerPosition;
        var w = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, cam.Transform.Position.Z));
        return new Vector2(w.X, w.Y);
    }

    private void Place(Transform? t, string what, Vector3 at)
    {
        if (Has(t, what)) t.Position = at;
    }

    private void SetSprites(bool on)
    {
        SetSprite(circle, "circle", on);
        SetSprite(outerCircle, "outer circle", on);
    }

    // A circle drawn some other way than with a sprite is left to it.
    private void SetSprite(Transform? t, string what, bool on)
    {
        if (!Has(t, what)) return;
        var sprite = t.Object.GetComponent<SpriteRenderer>();
        if (sprite is not null) sprite.Enabled = on;
    }
}
