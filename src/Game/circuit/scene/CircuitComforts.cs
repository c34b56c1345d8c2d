/*
 * Builds the panel that reports earnings made while away, and the object that holds the shop's
 * keys. The methods here only create objects and fill in references; the behaviour belongs to
 * AwayEarnings and ShopKeys. Call BuildAwayPanel first, because BuildShopKeys needs its result to
 * know which panel should silence the keys.
 */
using System.Collections.Generic;
using Engine;
using Game.Frame;

namespace Game.Circuit;

/// <summary>
/// The circuit scene's player comforts: the earnings-while-away panel and the shop's keys.
/// </summary>
public static class CircuitComforts
{
    /// <summary>
    /// Display text only: changing a row here does not change what a key does.
    /// </summary>
    public static readonly (string key, string action)[] HelpLines =
    [
        ("1  /  LB", "BUY A BATTERY"),
        ("2  /  RB", "BUY A LAMP"),
        ("3  /  RT", "BUY A BOOSTER"),
        ("DRAG", "MOVE A PART"),
        ("H", "THIS LIST"),
        ("F11", "FULL SCREEN"),
        ("ESC", "BACK TO THE TITLE"),
    ];

    public static AwayEarnings BuildAwayPanel(Canvas canvas)
    {
        // The component sits on the holder, which stays active, and the panel inside it is what
        // gets hidden. Hiding the holder instead would switch the component off as well.
        var holder = UI.Panel(FramePanels.Overlay(canvas).Transform, "AwayEarnings", UILayout.Fill());
        var away = holder.AddComponent<AwayEarnings>();
        var panel = UI.Panel(holder.Transform, "Panel", UILayout.Fill(), FrameBuilder.Shade);
        panel.AddComponent<UIButton>().PressedTint = Color.White; // the backdrop swallows presses
        var card = UI.Panel(panel.Transform, "Card", UILayout.Center(0, 0, 880, 900), FrameBuilder.Card, 56);
        UI.Text(card.Transform, "Title", "WELCOME BACK!", UILayout.Top(0, -110, 800, 120), 80, FrameBuilder.Accent);
        away.awayTxt = UI.Text(card.Transform, "Away", "", UILayout.Top(0, -230, 800, 80), 46, FrameBuilder.Soft);
        var row = UI.Panel(card.Transform, "Earned", UILayout.Center(0, 20, 700, 180));
        UI.Image(row.Transform, "Coin", UILayout.Left(40, 0, 130, 130), Color.White, Content.UiArt.Coin);
        away.earnedTxt = UI.Text(row.Transform, "Amount", "", UILayout.Right(-20, 0, 500, 170), 110, FrameBuilder.Go, TextAnchor.MiddleLeft);
        // A fixed sentence, not built from the values it describes, so it must be edited by hand
        // when the rate or the time limit changes.
        UI.Text(card.Transform, "Note", "HALF THE BOARD'S RATE, FOR UP TO 8 HOURS", UILayout.Center(0, -120, 800, 80), 36, FrameBuilder.Muted);
        away.collectBtn = UI.Button(card.Transform, "Collect", "COLLECT", UILayout.Bottom(0, 90, 560, 160), FrameBuilder.Go, null, 70, FrameBuilder.Ink, 80);
        panel.SetActive(false);
        away.panel = panel;
        return away;
    }

    /// <summary>Keys for the shop, quiet while a panel covers the board.</summary>
    public static ShopKeys BuildShopKeys(Transform parent, List<QX_BuyButton> shop, GameFrame frame, AwayEarnings away)
    {
        var keys = new SceneObject("ShopKeys", parent).AddComponent<ShopKeys>();
        // A snapshot: buttons added to the list after this call do not reach the keys.
        keys.buttons = shop.ToArray();
        // An entry is null when the frame has no help panel, so code that reads blockers must
        // allow for that. The away panel must already be built.
        keys.blockers = [frame.Ui.settingsPanel, frame.Help?.panel, away.panel];
        return keys;
    }
}
