using System.Numerics;
using Engine;

namespace Game.Rope;

/// <summary>Spins about its own up axis at <see cref="speed"/> degrees per second (counter-clockwise seen from above).</summary>
public sealed class Rotate : Behaviour
{
    public float speed = 1f;

    public override void OnStart() => Time.TimeScale = 1f;

    public override void OnUpdate() => Transform.Rotate(new Vector3(0f, -speed * Time.DeltaTime, 0f));
}
