using System.Collections.Generic;
using Engine;
using Game.Frame;

namespace Game.Snake;

/// <summary>
/// The one-scene build that plays a level file: the level as its file says, R to restart with
/// the file read again, and "next" playing it once more. Keeps the last level that passed its
/// checks, so a file spoiled between the check and the reload still gives a playable scene (a
/// plain road when it never loaded).
/// </summary>
public static class LevelFileScene
{
    public static IReadOnlyList<SceneDefinition> Build(string path)
    {
        RunnerLevel? lastGood = null;
        return [new SceneDefinition("LevelFile", scene =>
        {
            string? problem = null;
            if (RunnerLevelFile.TryLoad(path, out var level, out var error)) lastGood = level;
            else
            {
                problem = error;
                World.Current.Log.Warning(error);
            }
            // Spoiled before it ever loaded (the start checks it): a plain road, with the reason on screen.
            var built = RunnerScene.Build(scene, lastGood ?? RunnerLevel.Plain());
            var frame = built.Frame;

            var text = UI.Text(frame.Canvas.Transform, "LevelFileError", problem ?? "", UILayout.Top(0f, -230f, 1000f, 220f), 34f, FrameBuilder.Danger);
            text.Owner.SetActive(problem is not null);
            UI.Text(frame.Ui.startPanel!.Transform, "LevelFileHint", "R: RESTART WITH THE FILE READ AGAIN", UILayout.Top(0f, -200f, 1000f, 60f), 34f, FrameBuilder.Muted);
            var restart = frame.Manager.Owner.AddComponent<LevelFileRestart>();
            restart.path = path;
            restart.errorTxt = text;

            // One level only: "next" saves and plays it again.
            var gc = frame.Controller;
            frame.NextButton.OnClick.RemoveAllListeners();
            frame.NextButton.OnClick.AddListener(restart, () =>
            {
                gc.SaveGameData();
                restart.Restart();
            });
        })];
    }
}
