using Engine;

namespace Game.Content;

/// <summary>Stand-in scenes until the games' own scenes exist: the loader forwards to level 1.</summary>
public static class PlaceholderScenes
{
    public static void Loader(Scene scene)
    {
        var o = new SceneObject("Loader");
        o.AddComponent<ForwardToLevel>();
    }

    public static void Level(Scene scene, string title)
    {
        new SceneObject(title + " Level");
    }

    private sealed class ForwardToLevel : Behaviour
    {
        public override void OnStart() => World.Scenes.LoadScene(1);
    }
}
