using System.Collections.Generic;
using Engine;
using Game.Circuit;
using Game.Frame;
using Game.Lab;
using Game.Snake;

namespace Game;

/// <summary>The builds: an ordered list of scenes each; index 0 is the loader (the lab's scene list).</summary>
public static class GameBuilds
{
    public const string Circuit = "circuit";
    public const string Runner = "runner";
    public const string Lab = "lab";

    /// <summary>A game's build; with <paramref name="levelFile"/> the runner plays that one level file.</summary>
    public static IReadOnlyList<SceneDefinition>? For(string game, string? levelFile = null) => game switch
    {
        Runner when levelFile is not null => LevelFileScene.Build(levelFile),
        Circuit => CircuitBuild(),
        Runner => RunnerBuild(),
        Lab => LabScenes.Build(),
        _ => null,
    };

    public static IReadOnlyList<SceneDefinition> CircuitBuild() =>
    [
        new("CircuitLoader", s => PlaceholderScenes.Loader(s, "CIRCUIT")),
        new("CircuitLevel1", CircuitScene.Build),
    ];

    /// <summary>The runner: its loader, then the shipped levels (read from <paramref name="levelFolder"/> when given, for tests).</summary>
    public static IReadOnlyList<SceneDefinition> RunnerBuild(string? levelFolder = null) =>
    [
        new("RunnerLoader", s => PlaceholderScenes.Loader(s, "SNAKE RUN")),
        .. RunnerLevelScenes(levelFolder),
    ];

    /// <summary>
    /// Build indices 1 to 8: the shipped level files in play order, each read as its scene loads
    /// (from <paramref name="folder"/> when given); a file that no longer loads is skipped.
    /// </summary>
    private static IEnumerable<SceneDefinition> RunnerLevelScenes(string? folder)
    {
        for (int i = 1; i <= RunnerLevelFile.Shipped.Length; i++)
        {
            int index = i;
            yield return new($"RunnerLevel{i}", s => RunnerScene.Build(s, RunnerLevelFile.LoadPlayable(index, folder, World.Current.Log, World.Current.Notices)));
        }
    }
}
