namespace Engine;

/// <summary>Two colliders whose bounds overlap this step.</summary>
internal readonly struct ColliderPair(Collider a, Collider b)
{
    public readonly Collider A = a;
    public readonly Collider B = b;
}
