namespace Engine;

internal enum TriggerPhase : byte { Enter, Stay, Exit }

/// <summary>A report waiting to be delivered once the step's pair bookkeeping is done.</summary>
internal readonly struct TriggerEvent(Collider a, int generationA, Collider b, int generationB, TriggerPhase phase)
{
    public readonly Collider A = a, B = b;
    public readonly int GenerationA = generationA, GenerationB = generationB;
    public readonly TriggerPhase Phase = phase;
}
