/*
 * Turns the first touch by a collider tagged Player into a finished level: the trigger handler
 * switches the scene objects, has the snake controller pay, save and open the panel, then starts
 * the shrink routine.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Game.Snake;

/// <summary>The treasure after the end zone: the snake touching it completes the level (effects on, chest off, the treasure shrinks away); solid after the snake's death.</summary>
public sealed class VZ_End_Treasure : Behaviour
{
    public SceneObject? fx;
    public SceneObject? confetti;
    public SceneObject? chest;

    private Collider? own;

    public override void OnCreate() => own = GetComponent<Collider>();

    public override void OnEnable() => VZ_SnakeController.Instance.OnDeath.AddListener(this, OnPlayerDeath);

    public override void OnDisable() => VZ_SnakeController.Find()?.OnDeath.RemoveListener(OnPlayerDeath);

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        // Off before ReachEnd, which has no guard of its own: a second entry would pay the bonus
        // and raise the level again.
        if (own is not null) own.Enabled = false;
        fx?.SetActive(true);
        if (!Frame.ReduceMotion.IsOn) confetti?.SetActive(true);
        chest?.SetActive(false);
        VZ_SnakeController.Instance.ReachEnd();
        RunnerFeedback.Treasure();
        StartRoutine(GetEaten());
    }

    public IEnumerator<Wait> GetEaten()
    {
        float t = 0f;
        while (true)
        {
            if (t >= 1f)
            {
                chest?.SetActive(false);
                yield break;
            }
            // Five per second, so the shrink takes about 0.2 s whatever the frame rate.
            t += 5f * World.Time.DeltaTime;
            Transform.LocalScale = MathX.Lerp(Vector3.One, Vector3.Zero, t);
            yield return Wait.NextFrame;
        }
    }

    public void OnPlayerDeath()
    {
        // A head thrown by the death impulse now collides instead of completing the level.
        if (own.IsAlive()) own!.IsTrigger = false;
    }
}
