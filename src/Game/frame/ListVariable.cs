/*
 * Holds a list of scene objects as an asset, empty at first.
 */
using System.Collections.Generic;
using Engine;

namespace Game.Frame;

public sealed class ListVariable : Asset
{
    public List<SceneObject> Notes = new();
}
