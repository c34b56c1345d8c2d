namespace Window.Tests;

/// <summary>Circuit save files the executable tests start from.</summary>
internal static class Boards
{
    /// <summary>A battery and a lamp docked on the starting loop: the money grows every second and is saved again and again.</summary>
    public const string Earning =
        """{"partData":[{"partLevel":5,"partTypeIndex":0,"slotted":true,"slotIndex":0},{"partLevel":5,"partTypeIndex":1,"slotted":true,"slotIndex":2}],"income":0,"unlockedZones":1}""";
}
