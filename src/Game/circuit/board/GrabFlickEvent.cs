using System;
using System.Numerics;
using Engine;

namespace Game.Circuit;

/// <summary>Raised by a quick flick of a dragged object, with the object's position at the grab.</summary>
public sealed class GrabFlickEvent : EventBase<Action<Vector3>>
{
    public void Invoke(Vector3 grabPosition)
    {
        foreach (var l in Current()) l(grabPosition);
    }

    protected override EventBase<Action<Vector3>> CreateEmpty() => new GrabFlickEvent();
}
