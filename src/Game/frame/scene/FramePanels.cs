using Engine;

namespace Game.Frame;

/// <summary>
/// The settings panel's additions to the frame: the "reduce motion" switch, and for a scene
/// with keys to tell, a KEYS button opening the help panel that lists them.
/// </summary>
public static class FramePanels
{
    private const float ReduceMotionY = -140f;
    private const float KeysY = -320f;
    private const float LineHeight = 92f;

    public static GameFrame AddToSettings(GameFrame frame, SceneObject root, FrameOptions options)
    {
        var ui = frame.Ui;
        if (ui.startPanel is { } start) start.AddComponent<StartKeys>().ui = ui;
        var overlay = Overlay(frame.Canvas);
        var card = ui.settingsPanel!.Transform.Find("Card")!;
        var motion = root.AddComponent<ReduceMotion>();
        var motionButton = FrameBuilder.Switch(card, "ReduceMotion", "REDUCE MOTION", ReduceMotionY, motion.Toggle, 50);
        motion.button = motionButton.Owner;
        if (options.HelpLines.Length == 0) return frame with { ReduceMotionButton = motionButton };

        var help = BuildHelp(overlay.Transform, options.HelpLines);
        var keys = UI.Button(card, "Keys", "KEYS", UILayout.Center(0, KeysY, 520, 120), FrameBuilder.Muted, help.Show, 56, FrameBuilder.Ink, 60);
        return frame with { ReduceMotionButton = motionButton, Help = help, KeysButton = keys };
    }

    /// <summary>
    /// Moves the settings panel over the widgets a scene added to the HUD canvas after the frame
    /// (a shop, prompts), so they neither show through it nor take its presses.
    /// </summary>
    public static void BringSettingsToFront(GameFrame frame)
    {
        var settings = frame.Ui.settingsPanel;
        if (!settings.IsAlive()) return;
        var t = settings!.Transform;
        var canvas = frame.Canvas.Transform;
        t.SetParent(null, false);
        t.SetParent(canvas, false);
    }

    /// <summary>Sort order of the canvas for panels that cover everything, the scene's own UI included.</summary>
    public const int OverlaySortOrder = 10;

    /// <summary>The canvas over the HUD and every scene widget (made once per scene, beside the HUD canvas).</summary>
    public static Canvas Overlay(Canvas hud)
    {
        var parent = hud.Transform.Parent;
        var found = parent?.Find("Overlay Canvas");
        if (found is not null) return found.Object.GetComponent<Canvas>()!;
        return UI.Canvas("Overlay Canvas", OverlaySortOrder, parent);
    }

    /// <summary>Over the settings panel; a tap on CLOSE (or H) hides it.</summary>
    private static HelpPanel BuildHelp(Transform canvas, (string key, string action)[] lines)
    {
        var holder = UI.Panel(canvas, "Help", UILayout.Fill());
        var help = holder.AddComponent<HelpPanel>();
        var panel = UI.Panel(holder.Transform, "Panel", UILayout.Fill(), FrameBuilder.Shade);
        panel.AddComponent<UIButton>().PressedTint = Color.White; // the backdrop swallows presses
        float height = 420f + lines.Length * LineHeight;
        var card = UI.Panel(panel.Transform, "Card", UILayout.Center(0, 0, 940, height), FrameBuilder.Card, 48);
        UI.Text(card.Transform, "Title", "KEYS", UILayout.Top(0, -100, 700, 110), 76, FrameBuilder.Soft);
        for (int i = 0; i < lines.Length; i++)
        {
            float y = -190f - i * LineHeight;
            UI.Text(card.Transform, "Key" + i, lines[i].key, UILayout.Top(-225, y, 420, LineHeight), 40, FrameBuilder.Accent, TextAnchor.MiddleRight);
            UI.Text(card.Transform, "Action" + i, lines[i].action, UILayout.Top(225, y, 420, LineHeight), 40, FrameBuilder.Soft, TextAnchor.MiddleLeft);
        }
        UI.Button(card.Transform, "Close", "CLOSE", UILayout.Bottom(0, 70, 480, 130), FrameBuilder.Accent, help.Hide, 58, FrameBuilder.Ink, 65);
        panel.SetActive(false);
        help.panel = panel;
        return help;
    }
}
