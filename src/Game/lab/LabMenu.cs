/*
 * Builds the lab's opening scene in one pass: a camera, a canvas with a grid of scene buttons, and
 * an object whose controller reads the keys.
 */
using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Game.Lab;

/// <summary>The lab's scene list: one labelled button per scene (the first nine also open with their number key).</summary>
public static class LabMenu
{
    private const int Columns = 2;
    private const float ButtonWidth = 480f, ButtonHeight = 150f, Gap = 30f, FirstRowY = -420f;

    public static void Build(IReadOnlyList<SceneDefinition> entries)
    {
        LabStage.Camera(new System.Numerics.Vector3(0, 4, -8), new System.Numerics.Vector3(0, 0, 0));
        var canvas = UI.Canvas("Lab UI");
        var root = canvas.Transform;
        UI.Text(root, "Title", "LAB", UILayout.Top(0, -125, 1000, 150), 120, Color.White);
        UI.Text(root, "Subtitle", "pick a scene", UILayout.Top(0, -270, 1000, 70), 50, LabStage.Muted);
        for (int i = 0; i < entries.Count; i++)
        {
            // Build index 0 is this list itself, so entry i loads scene i + 1. Declared inside the
            // loop, so each button's lambda captures its own value.
            int index = i + 1;
            int col = i % Columns, row = i / Columns;
            // Centres the columns on x = 0: with a step of 510, column 0 lands at -255 and column
            // 1 at 255.
            float x = (col - (Columns - 1) * 0.5f) * (ButtonWidth + Gap);
            float y = FirstRowY - row * (ButtonHeight + Gap);
            string label = index.ToString(CultureInfo.InvariantCulture) + "  " + entries[i].Name;
            UI.Button(root, "Scene " + index.ToString(CultureInfo.InvariantCulture), label, UILayout.Top(x, y, ButtonWidth, ButtonHeight),
                LabStage.ButtonColor, () => World.Current.Scenes.LoadScene(index), fontSize: 44, cornerRadius: 36);
        }
        UI.Text(root, "Hint", LabController.Hint, UILayout.Bottom(0, 80, 1040, 60), 36, LabStage.Muted);
        // debugView stays null here, so the controller ignores the debug key.
        new SceneObject("Lab").AddComponent<LabController>();
    }
}
