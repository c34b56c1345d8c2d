using Engine;

namespace Game.Kit;

/// <summary>
/// Slow motion: <see cref="DoSlowMotion"/> sets the time scale to <see cref="slowdownFactor"/> and
/// the physics step to match (0.02 s at full speed); every frame the scale climbs back toward 1 by
/// 1 / <see cref="slowdownLength"/> per second of unscaled time, unless held off with
/// <see cref="ActivateSlowMo"/>. The physics step stays where slow motion put it.
/// </summary>
public sealed class TimeManagerScript : Behaviour
{
    public const float BaseFixedStep = 0.02f;

    public float slowdownFactor = 0.05f;
    public float slowdownLength = 2f;
    private bool activeSlowMo;

    public override void OnStart() => Time.FixedStep = BaseFixedStep;

    public void DoSlowMotion()
    {
        // A factor of 0 stops time; the physics step then keeps its last length, as none runs.
        Time.TimeScale = System.MathF.Max(0f, slowdownFactor);
        float step = Time.TimeScale * BaseFixedStep;
        if (step > 0f) Time.FixedStep = step;
    }

    public void ActivateSlowMo()
    {
        DoSlowMotion();
        activeSlowMo = true;
    }

    public void DeactivateSlowMo() => activeSlowMo = false;

    public override void OnUpdate()
    {
        if (activeSlowMo || Time.TimeScale == 1f) return;
        float scale = Time.TimeScale + 1f / slowdownLength * Time.UnscaledDeltaTime;
        Time.TimeScale = float.IsNaN(scale) ? 1f : MathX.Clamp01(scale);
    }
}
