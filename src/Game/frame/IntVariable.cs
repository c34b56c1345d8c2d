/*
 * Shares one integer among the holders of the same asset.
 */
using Engine;

namespace Game.Frame;

public sealed class IntVariable : Asset
{
    public int Value;
}
