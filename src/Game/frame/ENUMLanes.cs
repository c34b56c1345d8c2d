using Engine;

namespace Game.Frame;

/// <summary>The lane a runner is in; back to the centre every time the asset is loaded.</summary>
public sealed class ENUMLanes : Asset
{
    public enum Lanes { LEFT = 0, CENTER = 1, RIGHT = 2 }

    public Lanes CurrentLane;
    protected override void OnEnable() => CurrentLane = Lanes.CENTER;
}
