using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// A component with frame callbacks. Override only what you need; the engine calls them in
/// the frame order documented in ARCHITECTURE.md.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool started;
    internal bool enableNotified;
    internal List<RoutineRun>? routines;
    /// <summary>The callbacks this behaviour's type overrides (set as it comes alive).</summary>
    internal Callbacks callbacks;

    /// <summary>Disabled behaviours get no per-frame work and no trigger or pointer reports.
    /// Their timed routines keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner is null || destroyed || !created) return;
            World.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && owner is not null && !destroyed && owner.ActiveInHierarchy;

    // ---- callbacks -------------------------------------------------------------------

    /// <summary>Once, when the component first comes alive (object active in a scene).</summary>
    public virtual void OnCreate() { }
    public virtual void OnEnable() { }
    /// <summary>Once, before the first per-frame step of this behaviour.</summary>
    public virtual void OnStart() { }
    public virtual void OnUpdate() { }
    public virtual void OnLateUpdate() { }
    public virtual void OnFixedStep() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    /// <summary>The primary pointer went down on this object's collider.</summary>
    public virtual void OnPointerDown() { }
    /// <summary>The pointer that went down on this object was released (anywhere).</summary>
    public virtual void OnPointerUp() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationFocus(bool focused) { }
    public virtual void OnApplicationQuit() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    // ---- timed routines and delayed calls --------------------------------------------

    /// <summary>Starts a routine; its first step runs now. The handle stops it.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => World.Routines.Start(this, steps);

    /// <summary>Stops a routine started on any behaviour. Null or finished handles are ignored.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (routines is null) return;
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].scheduler.Stop(routines[i]);
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action action, float delay) => World.Routines.Invoke(this, action, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds, then every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float interval) =>
        World.Routines.Invoke(this, action, delay, interval > 0f ? interval : throw new ArgumentOutOfRangeException(nameof(interval)));

    /// <summary>Cancels pending delayed calls of this behaviour to <paramref name="action"/>.</summary>
    public void CancelInvoke(Action action) => World.Routines.CancelInvoke(this, action);
    public void CancelInvoke() => World.Routines.CancelInvoke(this, null);
    public bool IsInvoking(Action action) => World.Routines.IsInvoking(this, action);

    private protected override void ResetEngineState()
    {
        started = false;
        enableNotified = false;
        routines = null;
        callbacks = Callbacks.None;
    }
}
