using Engine;

namespace Game.Frame;

/// <summary>A shared flag; false again every time the asset is loaded.</summary>
public sealed class BoolVariable : Asset
{
    public bool Value;
    protected override void OnEnable() => Value = false;
}
