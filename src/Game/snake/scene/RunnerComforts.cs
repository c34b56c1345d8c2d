/*
 * Adds key steering, car marks and a pause panel to a runner scene that is already built. Build
 * puts the steering on the snake's own object, then passes the frame to BuildPausePanel and
 * returns the RunnerPause made there.
 */
using Engine;
using Game.Frame;

namespace Game.Snake;

/// <summary>The runner's player comforts: the pause panel, keys and stick steering, and the cars' warning marks.</summary>
public static class RunnerComforts
{
    /// <summary>
    /// Display text only: editing a pair here rebinds no key.
    /// </summary>
    public static readonly (string key, string action)[] HelpLines =
    [
        ("A / D  ARROWS", "STEER"),
        ("LEFT STICK", "STEER"),
        ("SPACE / A", "START"),
        ("ESC / P", "PAUSE"),
        ("H", "THIS LIST"),
        ("F11", "FULL SCREEN"),
    ];

    public static RunnerPause Build(RunnerScene.Built built)
    {
        var frame = built.Frame;
        var steering = built.Snake.Owner.AddComponent<SnakeKeySteering>();
        steering.snake = built.Snake;
        new SceneObject("CarMarks").AddComponent<CarMarks>();
        return BuildPausePanel(frame);
    }

    private static RunnerPause BuildPausePanel(GameFrame frame)
    {
        // The holder carries RunnerPause and stays active; only its child panel is switched off,
        // so hiding the menu leaves the component's own object on.
        var holder = UI.Panel(FramePanels.Overlay(frame.Canvas).Transform, "Pause", UILayout.Fill());
        var pause = holder.AddComponent<RunnerPause>();
        var panel = UI.Panel(holder.Transform, "Panel", UILayout.Fill(), FrameBuilder.Shade);
        panel.AddComponent<UIButton>().PressedTint = Color.White; // the backdrop swallows presses
        var card = UI.Panel(panel.Transform, "Card", UILayout.Center(0, 0, 820, 900), FrameBuilder.Card, 48);
        UI.Text(card.Transform, "Title", "PAUSED", UILayout.Top(0, -110, 700, 120), 90, FrameBuilder.Soft);
        // Centres at y 110, -90 and -280 with heights 160, 150 and 150 leave gaps of 45 and 40, so
        // a taller button means moving its neighbours.
        UI.Button(card.Transform, "Resume", "RESUME", UILayout.Center(0, 110, 560, 160), FrameBuilder.Go, pause.Resume, 70, FrameBuilder.Ink, 80);
        UI.Button(card.Transform, "Restart", "RESTART", UILayout.Center(0, -90, 560, 150), FrameBuilder.Accent, pause.Restart, 64, FrameBuilder.Ink, 75);
        UI.Button(card.Transform, "Home", "HOME", UILayout.Center(0, -280, 560, 150), FrameBuilder.Muted, pause.Home, 64, FrameBuilder.Ink, 75);
        panel.SetActive(false);
        // Set after AddComponent has returned, so the field is not yet filled while the component
        // is being added.
        pause.panel = panel;
        return pause;
    }
}
