using Engine;

namespace Game.Snake;

/// <summary>
/// In a level played straight from its file (for whoever designs levels): R restarts the run,
/// reading the file again. A file that no longer passes its checks keeps the level as it is and
/// shows why on screen.
/// </summary>
public sealed class LevelFileRestart : Behaviour
{
    public string path = "";
    public UIText? errorTxt;

    public override void OnUpdate()
    {
        if (World.Input.GetKeyDown(Key.R)) Restart();
    }

    public void Restart()
    {
        if (!RunnerLevelFile.TryLoad(path, out _, out var error))
        {
            World.Log.Warning(error);
            if (errorTxt is not null)
            {
                errorTxt.Text = error;
                errorTxt.Owner.SetActive(true);
            }
            return;
        }
        World.Scenes.LoadScene(World.Scenes.ActiveBuildIndex);
    }
}
