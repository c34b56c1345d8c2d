using Engine;

namespace Game.Kit;

/// <summary>Its object (a root object) is kept when later scenes load.</summary>
public sealed class DontDestroy : Behaviour
{
    public override void OnCreate() => Owner.KeepAcrossScenes();
}
