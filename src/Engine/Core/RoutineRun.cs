using System.Collections.Generic;

namespace Engine;

/// <summary>
/// The scheduler's record of one run of a routine, reused once the run has ended and no list
/// holds it. Handles check <see cref="serial"/>, which moves on when the run ends.
/// </summary>
internal sealed class RoutineRun(RoutineScheduler scheduler)
{
    public readonly RoutineScheduler scheduler = scheduler;
    public Behaviour owner = null!;
    public IEnumerator<Wait>? steps;
    public int serial;
    public Wait.Kind waitKind;
    public double resumeAt;
    public long resumeFrame;
    public object? waitTarget;
    /// <summary>In the scheduler's list of routines waiting on time, frames or conditions.</summary>
    public bool queued;
    /// <summary>In the list of routines waiting for the end of the frame.</summary>
    public bool atEndOfFrame;
    public bool pooled;
}
