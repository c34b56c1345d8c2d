/*
 * Holds one scene object reference as an asset, null until assigned.
 */
using Engine;

namespace Game.Frame;

public sealed class SceneObjectVariable : Asset
{
    public SceneObject? Value;
}
