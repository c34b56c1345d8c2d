using System.Numerics;
using Engine;
using Game.Kit;

namespace Game.Lab;

/// <summary>
/// The pointer movers, seen from the front: one drag drives them all. Two blocks follow it in
/// the view plane (one held inside a marked box), one block turns with any drag, a dial turns
/// only when the press lands on it, a ball sits under the pointer, and the last swipe is read out.
/// </summary>
public static class PointerMoversLab
{
    // The clamped block's box, in world x and y.
    private static readonly Vector2 ClampMin = new(0.6f, 1.6f);
    private static readonly Vector2 ClampMax = new(2.8f, 3.6f);

    public static void Build(Scene scene)
    {
        LabStage.Camera(new Vector3(0f, 0f, -12f), Vector3.Zero);
        LabStage.Sun();
        var canvas = KitLabStage.Hint("Drag anywhere; press the dial to turn it");

        var free = KitLabStage.Box("Free block", new Vector3(-0.6f, 3.4f, 0f), new Vector3(1.1f), KitLabStage.Coral);
        var freeDrag = free.AddComponent<DragMouseToMove>();
        freeDrag.yAxis = true;
        freeDrag.zAxis = false;
        KitLabStage.Label(free.Transform, "drag: free", new Vector3(0f, 1f, 0f));

        var clamped = KitLabStage.Box("Clamped block", new Vector3(1.2f, 2.2f, 0f), new Vector3(0.9f), KitLabStage.Teal);
        var clampDrag = clamped.AddComponent<DragMouseToMove>();
        clampDrag.yAxis = true;
        clampDrag.zAxis = false;
        clampDrag.xClampMin = ClampMin.X;
        clampDrag.xClampMax = ClampMax.X;
        clampDrag.yClampMin = ClampMin.Y;
        clampDrag.yClampMax = ClampMax.Y;
        ClampFrame();
        KitLabStage.Label(clamped.Transform, "drag: clamped", new Vector3(0f, 0.9f, 0f));

        var turner = KitLabStage.Box("Turner", new Vector3(-1.8f, -1.2f, 0f), new Vector3(1.4f, 1.4f, 1.4f), KitLabStage.Violet);
        turner.Transform.Rotation = MathX.Euler(-20f, 30f, 0f);
        turner.AddComponent<DragMouseToRotate>();
        KitLabStage.Label(turner.Transform, "turns with any drag", new Vector3(0f, 1.4f, 0f));

        var dial = LabStage.Shape("Dial", Primitives.Cylinder, new Vector3(1.8f, -1.2f, 0f), new Vector3(1.6f, 0.5f, 1.6f), KitLabStage.Gold);
        dial.Transform.Rotation = MathX.Euler(-25f, 0f, 0f);
        dial.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        KitLabStage.Box("Dial mark", new Vector3(0f, 1.02f, 0.3f), new Vector3(0.12f, 0.05f, 0.5f), KitLabStage.Slate, dial.Transform);
        dial.AddComponent<RotateClickedObject>();
        KitLabStage.Label(dial.Transform, "turns when pressed", new Vector3(0f, 1.4f, 0f));

        var ball = LabStage.Shape("Pointer ball", Primitives.Sphere, new Vector3(0f, -4.2f, 0f), new Vector3(0.7f), KitLabStage.Ink);
        ball.AddComponent<ObjectToMousePosition>();
        KitLabStage.Label(ball.Transform, "under the pointer", new Vector3(0f, -0.75f, 0f));

        var swipe = new SceneObject("Swipe").AddComponent<FourAxisSwipe>();
        var readout = new SceneObject("Swipe read-out").AddComponent<KitLabSwipeReadout>();
        readout.swipe = swipe;
        readout.text = KitLabStage.Readout(canvas, "Swipe");
    }

    // Four thin bars round the clamped block's box.
    private static void ClampFrame()
    {
        var centre = (ClampMin + ClampMax) * 0.5f;
        var size = ClampMax - ClampMin + new Vector2(0.9f);
        const float bar = 0.06f;
        var color = KitLabStage.Muted;
        KitLabStage.Box("Box top", new Vector3(centre.X, centre.Y + size.Y / 2f, 0f), new Vector3(size.X, bar, bar), color);
        KitLabStage.Box("Box bottom", new Vector3(centre.X, centre.Y - size.Y / 2f, 0f), new Vector3(size.X, bar, bar), color);
        KitLabStage.Box("Box left", new Vector3(centre.X - size.X / 2f, centre.Y, 0f), new Vector3(bar, size.Y, bar), color);
        KitLabStage.Box("Box right", new Vector3(centre.X + size.X / 2f, centre.Y, 0f), new Vector3(bar, size.Y, bar), color);
    }
}
