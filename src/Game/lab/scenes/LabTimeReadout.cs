using System.Globalization;
using Engine;
using Game.Kit;

namespace Game.Lab;

/// <summary>
/// Lab helper: writes the time scale, the physics step and the spinner's angle (as
/// <see cref="EulerToNegative.Convert"/> gives it) into <see cref="text"/>; puts the clock back to
/// normal when its scene goes, so other lab scenes do not inherit slow motion.
/// </summary>
public sealed class LabTimeReadout : Behaviour
{
    public UIText? text;
    public Transform? spinner;
    private float shownScale = -1f, shownStep = -1f;
    private int shownAngle = int.MinValue;

    public override void OnLateUpdate()
    {
        float scale = Time.TimeScale, step = Time.FixedStep;
        int angle = spinner.IsAlive() ? (int)EulerToNegative.Convert(spinner!.EulerAngles.Y) : 0;
        if (scale == shownScale && step == shownStep && angle == shownAngle) return;
        (shownScale, shownStep, shownAngle) = (scale, step, angle);
        text!.Text = string.Create(CultureInfo.InvariantCulture, $"time {scale:F2}   step {step:F4} s   spinner {angle}°");
    }

    public override void OnDestroy()
    {
        Time.TimeScale = 1f;
        Time.FixedStep = TimeManagerScript.BaseFixedStep;
    }
}
