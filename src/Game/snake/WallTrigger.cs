using Engine;

namespace Game.Snake;

/// <summary>
/// A wall's trigger volume: the snake's head staying in it throws the snake back (once per
/// forward run, the snake decides); anything leaving it starts the snake's recovery.
/// </summary>
public sealed class WallTrigger : Behaviour
{
    public float pushForce = 10f;

    public override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var snake = VZ_SnakeController.Instance;
        if (snake.speed > 0f) RunnerFeedback.Wall();
        snake.HitWall();
    }

    public override void OnTriggerExit(Collider other) => VZ_SnakeController.Instance.ExitWall();
}
