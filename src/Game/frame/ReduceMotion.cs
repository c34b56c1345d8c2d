using Engine;

namespace Game.Frame;

/// <summary>
/// The settings panel's "reduce motion" switch: while on, camera shake and confetti stay still.
/// Kept in the settings store under "ReduceMotion" (1 on, 0 off; off when missing). Effects ask
/// <see cref="IsOn"/> before they play.
/// </summary>
public sealed class ReduceMotion : Behaviour
{
    public const string Key = "ReduceMotion";

    /// <summary>The switch's button; its second child is the off-marker, as for the other switches.</summary>
    public SceneObject? button;
    public bool reduceMotion;

    /// <summary>Whether the running scene's switch is on (false in a scene without one).</summary>
    public static bool IsOn => World.CurrentOrNull?.Controllers.Find<ReduceMotion>()?.reduceMotion == true;

    public override void OnCreate()
    {
        World.Controllers.Register(this);
        reduceMotion = World.Settings.GetInt(Key) == 1;
    }

    public override void OnStart() => GameManager.ShowOffMarker(button, !reduceMotion);

    public void Toggle()
    {
        reduceMotion = !reduceMotion;
        GameManager.ShowOffMarker(button, !reduceMotion);
        World.Settings.SetInt(Key, reduceMotion ? 1 : 0);
    }
}
