namespace Game.Snake;

/// <summary>The runner's built-in levels.</summary>
public static class RunnerLevels
{
    /// <summary>A gentle first road: 320 units of easy bends and two hills, a few walls to steer round.</summary>
    public static RunnerLevel First() => new()
    {
        name = "Level 1",
        road =
        [
            [0, 0, -4], [0, 0, 30], [2.5f, 1, 70], [-2, 3.5f, 110], [-3, 3, 150],
            [1, 0.5f, 190], [3, 0, 230], [0, 2.5f, 270], [-1, 1, 300], [0, 0, 330],
        ],
        walls =
        [
            new() { distance = 45, x = -3.2f },
            new() { distance = 80, x = 3.5f },
            new() { distance = 125, x = -4f },
            new() { distance = 170, x = 3f },
            new() { distance = 215, x = -2.5f },
            new() { distance = 260, x = 3.5f },
        ],
    };
}
