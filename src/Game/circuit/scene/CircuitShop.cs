/*
 * Builds the three buy buttons on the HUD and the sell bin on the storage grid. BuildShop lays out
 * a bottom strip and calls Button for each part type; each button gets a QX_BuyButton that holds
 * its type, price and price text. BuildBin makes a trigger volume with a QX_Bin, draws the bin
 * from boxes, and wires up the rising refund text. Only construction happens here; buying and
 * refunding are left to those two components.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.Content;
using Game.Frame;
using static Game.Circuit.QX_Part;

namespace Game.Circuit;

/// <summary>
/// The shop (three buttons along the bottom of the HUD) and the discard bin beside the storage grid.
/// Prices are set so a new player affords a part within a minute, and above the bin's refunds,
/// so buying to discard never pays.
/// </summary>
public static class CircuitShop
{
    /// <summary>
    /// Keep each price above what the bin pays back for the same part, or buying and discarding
    /// would earn money.
    /// </summary>
    public const int BatteryPrice = 60;
    public const int LampPrice = 120;
    public const int TransformerPrice = 1_200;

    /// <summary>
    /// Returns the buttons in their order on screen, left to right. At 320 wide and 350 apart they
    /// leave gaps of 30. The transformer is shown to the player as "BOOSTER".
    /// </summary>
    public static List<QX_BuyButton> BuildShop(Canvas canvas)
    {
        var bar = UI.Panel(canvas.Transform, "Shop", UILayout.BottomStrip(250f, 28f));
        return
        [
            Button(bar.Transform, QX_PartType.Battery, "BATTERY", BatteryPrice, -350f, CircuitArt.BatteryRole),
            Button(bar.Transform, QX_PartType.Lamp, "LAMP", LampPrice, 0f, CircuitArt.LampRole),
            Button(bar.Transform, QX_PartType.Transformer, "BOOSTER", TransformerPrice, 350f, CircuitArt.TransformerRole),
        ];
    }

    private static QX_BuyButton Button(Transform bar, QX_PartType type, string label, int price, float x, Color color)
    {
        var b = UI.Button(bar, "Buy" + type, "", UILayout.Bottom(x, 0f, 320f, 230f), FrameBuilder.Card, null, cornerRadius: 44f);
        UI.Image(b.Transform, "Band", UILayout.Top(0f, -14f, 292f, 14f), color, cornerRadius: 7f);
        UI.Text(b.Transform, "Label", label, UILayout.Top(0f, -36f, 300f, 70f), 48f, FrameBuilder.Soft);
        var pill = UI.Panel(b.Transform, "Price", UILayout.Bottom(0f, 22f, 272f, 92f), FrameBuilder.Ink, 46f);
        UI.Image(pill.Transform, "Coin", UILayout.Left(18f, 0f, 64f, 64f), Color.White, UiArt.Coin);
        // Left blank here; the component below receives both the number and this text.
        var cost = UI.Text(pill.Transform, "Cost", "", UILayout.Right(-20f, 0f, 180f, 80f), 50f, FrameBuilder.Accent, TextAnchor.MiddleCenter);
        var buy = b.Owner.AddComponent<QX_BuyButton>();
        buy.type = type;
        buy.button = b;
        buy.cost = price;
        buy.costTxt = cost;
        return buy;
    }

    /// <summary>The bin, a child of the grid so it keeps its place beside the cells whatever the framing.</summary>
    public static QX_Bin BuildBin(Transform grid, CircuitArt art)
    {
        var o = new SceneObject("Bin", grid) { Layer = Layers.IgnorePointer };
        // Right of the cells: the rim starts at x 4.0, while the last tile ends at 3.25.
        o.Transform.LocalPosition = new Vector3(4.75f, 0f, -0.2f);
        var volume = o.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0f, 1.5f, 0f);
        // Reaches from x 4.15 to 5.35 in the grid's space. With the grid centred and unscaled, a
        // part stopped at CircuitParts.MaxX, 4.6, is therefore still over the bin.
        volume.Size = new Vector3(1.2f, 4f, 1.6f);
        var bin = o.AddComponent<QX_Bin>();

        CircuitParts.Box(o.Transform, "Rim", art.BinRim, new Vector3(0f, 0.03f, 0f), new Vector3(1.5f, 0.05f, 1.9f));
        // Smaller than the rim by 0.1 on each side and with a top 0.025 higher, so the rim shows
        // as a border and the two surfaces don't coincide. The cross lies on top of the pit.
        CircuitParts.Box(o.Transform, "Pit", art.BinMat, new Vector3(0f, 0.05f, 0f), new Vector3(1.3f, 0.06f, 1.7f));
        // Runs for -1 and 1 only, giving two bars at -45° and 45° that form an X.
        for (int i = -1; i <= 1; i += 2)
        {
            var bar = CircuitParts.Box(o.Transform, "Cross", art.BinRim, new Vector3(0f, 0.09f, 0.1f), new Vector3(0.12f, 0.02f, 0.9f));
            bar.Owner.Transform.LocalRotation = MathX.Euler(0f, 45f * i, 0f);
        }
        var label = new SceneObject("Label", o.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 0.1f, -0.65f);
        var text = label.AddComponent<TextMesh>();
        text.Text = "SELL";
        text.FontSize = 34f;
        text.Color = FrameBuilder.Danger;

        var fx = new SceneObject("RefundFX", o.Transform);
        fx.Transform.LocalPosition = new Vector3(0f, 2.0f, 0.6f);
        var anim = fx.AddComponent<Animator>();
        // The clip length is tied to QX_Bin.FXSeconds, so a change to that constant changes the
        // rise as well. DefaultState must repeat the clip's name.
        anim.AddState(new AnimationClip("Rise", QX_Bin.FXSeconds)
            .With(AnimProperty.Offset, AnimCurve.EaseOut, Vector3.Zero, new Vector3(0f, 0.6f, 0.8f)));
        anim.DefaultState = "Rise";
        var refund = new SceneObject("Text", fx.Transform).AddComponent<TextMesh>();
        refund.FontSize = 56f;
        refund.Color = FrameBuilder.Go;
        bin.incomeFX = fx;
        bin.incomeFXTxt = refund;
        return bin;
    }
}
