using System.Numerics;
using Engine;
using Game.Kit;

namespace Game.Lab;

/// <summary>Lab helper: drops a copy of <see cref="target"/>, then of <see cref="other"/>, and so on, every
/// <see cref="interval"/> seconds of game time from <see cref="from"/>; each copy is removed <see cref="lifetime"/> seconds later.</summary>
public sealed class LabDropper : Behaviour
{
    public SceneObject? target, other;
    public Vector3 from;
    public float interval = 2.5f, lifetime = 6f, firstDrop = 0.2f;
    private int drops;

    public override void OnStart() => InvokeRepeating(Drop, firstDrop, interval);

    private void Drop()
    {
        var template = drops++ % 2 == 0 ? target : other;
        if (template is null) return;
        var ball = template.Instantiate(from + new Vector3(0.05f * (drops % 3 - 1), 0f, 0f), Quaternion.Identity);
        ball.GetComponent<DestroyScript>()?.Destroy(lifetime);
    }
}
