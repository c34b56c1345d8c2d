using Engine;

namespace Game.Snake;

/// <summary>
/// Tells an eatable car from a dangerous one by shape as well as colour: a car bigger than the
/// snake shows a warning mark beside its number, an eatable one shows the number alone.
/// </summary>
public sealed class CarMark : Behaviour
{
    public VZ_Car car = null!;
    public SceneObject mark = null!;

    // Made once: a method group makes a new delegate each time, and an eaten car's mark unsubscribes in play.
    private System.Action? onHPUpdate;

    public override void OnEnable() => VZ_SnakeController.Instance.OnHPUpdate.AddListener(this, onHPUpdate ??= UpdateMark);

    public override void OnDisable()
    {
        if (onHPUpdate is not null) VZ_SnakeController.Find()?.OnHPUpdate.RemoveListener(onHPUpdate);
    }

    public override void OnStart() => UpdateMark();

    /// <summary>The same rule as the car's colour: dangerous while the snake is smaller.</summary>
    public void UpdateMark()
    {
        bool danger = VZ_SnakeController.Instance.growIndex < car.eatIndex;
        if (mark.ActiveSelf != danger) mark.SetActive(danger);
    }
}
