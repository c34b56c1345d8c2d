using System;

namespace Engine;

/// <summary>The publisher SDK as the game sees it: one ready listener, initialise, a ready callback.</summary>
public interface IPublisherSdk
{
    void SetReadyListener(Action onReady);
    void Initialize();
    bool IsReady { get; }
}

/// <summary>Local stand-in: reports ready at the start of the next frame.</summary>
public sealed class LocalPublisherSdk : IPublisherSdk
{
    private readonly World world;
    private Action? listener;

    public LocalPublisherSdk(World world) => this.world = world;

    public bool IsReady { get; private set; }
    public int InitializeCount { get; private set; }

    public void SetReadyListener(Action onReady) => listener = onReady;

    public void Initialize()
    {
        InitializeCount++;
        world.NextFrame(() =>
        {
            IsReady = true;
            // A listener bound to a component that is gone has nobody left to tell.
            if (listener?.Target is Component c && !c.Alive) return;
            listener?.Invoke();
        });
    }
}
