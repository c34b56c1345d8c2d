using System.Numerics;
using Engine;

namespace Game.Kit;

/// <summary>
/// Turns toward <see cref="m_Target"/> after all per-frame updates, covering the share
/// <see cref="m_Speed"/> × frame time of the remaining turn each frame. A target on the
/// object's own position gives no direction and no turn.
/// </summary>
public sealed class LookAtScript : KitBehaviour
{
    public Transform? m_Target;
    public float m_Speed = 10f;

    public override void OnLateUpdate()
    {
        if (!Has(m_Target, "target (m_Target)")) return;
        var d = m_Target.Position - Transform.Position;
        if (MathX.Normalize(d) == Vector3.Zero) return;
        Transform.Rotation = MathX.Slerp(Transform.Rotation, MathX.LookRotation(d), m_Speed * World.Time.DeltaTime);
    }
}
