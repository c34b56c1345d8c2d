/*
 * Builds the upgrade shop while the scene is being put together: a manager component, a row of
 * three cards on the start panel and a bonus text on the level-complete panel. Build makes the
 * manager first, then calls Button for each card, and Button hands the card's texts to a
 * VZ_Upgrade on the card's own object.
 */
using Engine;
using Game.Content;
using Game.Frame;

namespace Game.Snake;

/// <summary>The upgrade manager and its three buttons, on the start panel so upgrades are bought between runs; the treasure bonus on the level-complete panel.</summary>
public static class UpgradePanel
{
    public static VZ_UpgradesManager Build(GameFrame frame)
    {
        // The manager before its buttons: they listen to it when they are created.
        var managerObj = new SceneObject("Upgrades", frame.Manager.Transform);
        var manager = managerObj.AddComponent<VZ_UpgradesManager>();

        // Both panels are taken with "!", so frame.Ui must already hold them when Build is called.
        var start = frame.Ui.startPanel!;
        var row = UI.Panel(start.Transform, "UpgradeRow", UILayout.Bottom(0f, 560f, 1000f, 300f));
        // Cards 300 wide set 330 apart leave gaps of 30 and span 960 of the row's 1000.
        Button(row.Transform, VZ_UpgradeType.StartSize, "START SIZE", -330f);
        Button(row.Transform, VZ_UpgradeType.MaxSize, "MAX SIZE", 0f);
        Button(row.Transform, VZ_UpgradeType.Income, "INCOME", 330f);

        var complete = frame.Ui.levelCompleteScorePanel!;
        manager.bonusTxt = UI.Text(complete.Transform, "Bonus", "", UILayout.Center(0f, -130f, 800f, 90f), 52f, FrameBuilder.Soft);
        return manager;
    }

    private static void Button(Transform parent, VZ_UpgradeType type, string title, float x)
    {
        var b = UI.Button(parent, title, "", UILayout.Center(x, 0f, 300f, 290f), FrameBuilder.Card, null, 40f, FrameBuilder.Soft, 36f);
        UI.Text(b.Transform, "Title", title, UILayout.Top(0f, -40f, 290f, 60f), 40f, FrameBuilder.Soft);
        var level = UI.Text(b.Transform, "Level", "LVL 1", UILayout.Center(0f, 10f, 290f, 60f), 44f, FrameBuilder.Accent);
        UI.Image(b.Transform, "Coin", UILayout.Bottom(-70f, 44f, 56f, 56f), Color.White, UiArt.Coin);
        var price = UI.Text(b.Transform, "Price", "200", UILayout.Bottom(30f, 44f, 180f, 60f), 44f, FrameBuilder.Soft, TextAnchor.MiddleLeft);
        var upgrade = b.Owner.AddComponent<VZ_Upgrade>();
        // These fields are filled after AddComponent has returned, so VZ_Upgrade can't count on
        // them during that call.
        upgrade.type = type;
        upgrade.priceTxt = price;
        upgrade.levelTxt = level;
        upgrade.button = b;
    }
}
