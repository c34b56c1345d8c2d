using Engine;

namespace Game.Frame;

/// <summary>In the loader scene: loads the scene the player last played.</summary>
public sealed class LevelLoader : Behaviour
{
    public GameController? gc;

    public override void OnStart() => gc = GetComponent<GameController>();

    /// <summary>
    /// Loads "LastScene". A stored value outside the build loads level 1 with a warning, so a
    /// damaged settings file cannot strand the player in the loader.
    /// </summary>
    public void LoadLevel()
    {
        var scenes = World.Scenes;
        int index = World.Settings.GetInt("LastScene");
        if (index < 1 || index >= scenes.SceneCount)
        {
            World.Log.Warning($"Stored LastScene {index} is not a level of this build; loading level 1.");
            index = 1;
        }
        scenes.LoadScene(index);
    }
}
