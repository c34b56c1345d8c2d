using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.Frame;

namespace Game.Snake;

/// <summary>On its first frame, gives every car of the scene its warning mark (see <see cref="CarMark"/>).</summary>
public sealed class CarMarks : Behaviour
{
    /// <summary>Distance of each "!" from the middle of the car's number.</summary>
    public const float MarkOffset = 0.75f;

    public override void OnStart()
    {
        var cars = new List<VZ_Car>();
        World.FindObjectsOfType(cars);
        foreach (var car in cars) Mark(car);
    }

    public static CarMark Mark(VZ_Car car)
    {
        var number = car.hitPointText;
        var mark = new SceneObject("Warning", number.Transform) { Layer = Layers.IgnorePointer };
        for (int side = -1; side <= 1; side += 2)
        {
            var bang = new SceneObject(side < 0 ? "Left" : "Right", mark.Transform) { Layer = Layers.IgnorePointer };
            bang.Transform.LocalPosition = new Vector3(side * MarkOffset, 0f, 0f);
            var text = bang.AddComponent<TextMesh>();
            text.Text = "!";
            text.FontSize = number.FontSize;
            text.Color = FrameBuilder.Danger;
        }
        mark.SetActive(false);
        var m = car.Owner.AddComponent<CarMark>();
        m.car = car;
        m.mark = mark;
        m.UpdateMark();
        return m;
    }
}
