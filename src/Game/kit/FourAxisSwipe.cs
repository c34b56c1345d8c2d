using System;
using System.Numerics;
using Engine;

namespace Game.Kit;

/// <summary>
/// Classifies a swipe at its release: the direction from the press to the release point and
/// the nearest of four angles (0 right, 90 up, 180 left, 270 down, by the larger component).
/// A release on the press point is no swipe: the direction is zero and the angle is kept.
/// Nothing in the scene depends on it; the results can be read for display.
/// </summary>
public sealed class FourAxisSwipe : Behaviour
{
    private Vector2 firstPressPos;
    private Vector2 secondPressPos;
    private Vector2 currentSwipe;
    private float swipeAngle;

    /// <summary>Unit direction of the last swipe (zero for a tap).</summary>
    public Vector2 SwipeDirection => currentSwipe;
    /// <summary>0, 90, 180 or 270 degrees.</summary>
    public float SwipeAngle => swipeAngle;

    public override void OnUpdate()
    {
        var input = World.Input;
        if (input.PointerDown) firstPressPos = input.PointerPosition;
        if (!input.PointerUp) return;
        secondPressPos = input.PointerPosition;
        currentSwipe = MathX.Normalize(secondPressPos - firstPressPos);
        if (currentSwipe == Vector2.Zero) return;
        if (MathF.Abs(currentSwipe.X) >= MathF.Abs(currentSwipe.Y)) swipeAngle = currentSwipe.X > 0f ? 0f : 180f;
        else swipeAngle = currentSwipe.Y > 0f ? 90f : 270f;
    }
}
