namespace Game.Circuit;

/// <summary>The settings keys that record a learned tutorial prompt (only their presence counts).</summary>
public static class TutorialKeys
{
    public const string Drag = "TutDrag";
    public const string Boost = "TutBoost";
    public const string Buy = "TutBuy";
    public const string Merge = "TutMerge";
    /// <summary>Written after the merge prompt, when the whole tutorial is done; nothing reads it.</summary>
    public const string Done = "TutDone";
}
