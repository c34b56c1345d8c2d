using System;
using System.Numerics;
using Engine;

namespace Game.Circuit;

/// <summary>Raised by a quick flick of a dragged object, with the object's position at the grab.</summary>
public sealed class GrabFlickEvent() : EventBase<Action<Vector3>>("onFlick")
{
    public void Invoke(Vector3 grabPosition) => Raise(new Call(grabPosition));

    private readonly struct Call(Vector3 grabPosition) : IListenerCall<Action<Vector3>>
    {
        public void Run(Action<Vector3> listener) => listener(grabPosition);
    }

    protected override EventBase<Action<Vector3>> CreateEmpty() => new GrabFlickEvent();
}
