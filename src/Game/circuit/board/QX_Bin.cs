using System.Globalization;
using Engine;
using Game.Content;
using Game.Frame;
using static Game.Circuit.QX_Part;

namespace Game.Circuit;

/// <summary>
/// The discard bin: a part released over it is destroyed and a fixed refund by type is paid.
/// It keeps the board playable: the last battery (or lamp) on the board is refused when the
/// refund would leave less money than the shop asks for a new one; the part goes back where it
/// came from and a notice says why.
/// </summary>
public sealed class QX_Bin : Behaviour
{
    public const float FXSeconds = 1f;

    public bool canDiscard;
    public QX_Part? toDiscardPart;
    public SceneObject? incomeFX;
    public TextMesh? incomeFXTxt;

    /// <summary>Refund by part type, whatever the level.</summary>
    public static int Refund(QX_PartType type) => type switch
    {
        QX_PartType.Battery => 50,
        QX_PartType.Lamp => 100,
        QX_PartType.Transformer => 1000,
        _ => 0,
    };

    public override void OnStart() => DisableFX();

    public override void OnTriggerEnter(Collider other)
    {
        var part = other.GetComponent<QX_Part>();
        if (part is null) return;
        canDiscard = true;
        toDiscardPart = part;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<QX_Part>() is null) return;
        canDiscard = false;
        toDiscardPart = null;
        DisableFX();
    }

    public override void OnUpdate()
    {
        if (!World.Input.PointerUp || !canDiscard || !toDiscardPart.IsAlive()) return;
        if (RefusalFor(toDiscardPart!) is { } why)
        {
            // The part's own release takes it back to where it was docked.
            World.Notices.Post(why);
            canDiscard = false;
            toDiscardPart = null;
            return;
        }
        DiscardPart();
    }

    /// <summary>
    /// Why the part must stay, or null: it is the board's last battery or lamp, and the refund
    /// plus the money would not buy a new one from the shop.
    /// </summary>
    public string? RefusalFor(QX_Part part)
    {
        if (part.type is not (QX_PartType.Battery or QX_PartType.Lamp)) return null;
        QX_BuyButton? shop = null;
        foreach (var b in World.Components<QX_BuyButton>())
            if (b.IsAlive() && b.type == part.type) { shop = b; break; }
        if (shop is null) return null;
        foreach (var other in World.Components<QX_Part>())
            if (other != part && other.IsAlive() && !other.IsLeaving && other.type == part.type) return null;
        if ((long)GameController.Instance.currentMoney + Refund(part.type) >= shop.cost) return null;
        string name = part.type == QX_PartType.Battery ? "battery" : "lamp";
        return $"Your last {name} stays: a new one costs {shop.cost.ToString("N0", CultureInfo.InvariantCulture)}";
    }

    public void DiscardPart()
    {
        var part = toDiscardPart!;
        int refund = Refund(part.type);
        UIController.Instance.IncrementMoney(refund, 0f);
        part.RemovePart();
        // The part's volume goes without an exit report, so the bin forgets it here.
        canDiscard = false;
        toDiscardPart = null;
        if (incomeFXTxt.IsAlive()) incomeFXTxt!.Text = "+" + refund.ToString(CultureInfo.InvariantCulture);
        if (incomeFX.IsAlive()) incomeFX!.SetActive(true);
        CancelInvoke(DisableFX);
        Invoke(DisableFX, FXSeconds);
        UIController.Instance.audioManager?.PlayEffect(SoundLibrary.All.Coin, 0.7f);
        Zem_HapticManager.Instance.PlayPreset(HapticPreset.MediumImpact);
    }

    public void DisableFX()
    {
        if (incomeFX.IsAlive()) incomeFX!.SetActive(false);
    }
}
