/*
 * Writes a FourAxisSwipe's result to a text line, once at start and again on each frame the
 * pointer is released.
 */
using System.Numerics;
using Engine;
using Game.Kit;

namespace Game.Lab;

/// <summary>Shows the last swipe's direction and angle on screen; the text changes only with a new swipe.</summary>
public sealed class KitLabSwipeReadout : Behaviour
{
    public FourAxisSwipe? swipe;
    public UIText? text;
    /// <summary>
    /// Stays true after the first non-zero direction, so a tap before that still reads "none yet".
    /// </summary>
    private bool swiped;

    public override void OnStart() => Show();

    public override void OnUpdate()
    {
        if (World.Input.PointerUp) Show();
    }

    private void Show()
    {
        if (swipe is null || text is null) return;
        bool tap = swipe.SwipeDirection == Vector2.Zero;
        if (!tap) swiped = true;
        // Exact matches; an angle other than 0, 90 or 180 reads as down.
        string last = swipe.SwipeAngle switch
        {
            0f => "right (0°)",
            90f => "up (90°)",
            180f => "left (180°)",
            _ => "down (270°)",
        };
        text.Text = !swiped ? "Swipe: none yet" : tap ? "Swipe: a tap (last swipe " + last + ")" : "Swipe: " + last;
    }
}
