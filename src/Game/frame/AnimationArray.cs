using Engine;

namespace Game.Frame;

/// <summary>A shared list of animation state names.</summary>
public sealed class AnimationArray : Asset
{
    public string[] Clips = [];
}
