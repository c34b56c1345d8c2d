using System.Globalization;
using Engine;
using Game.Content;
using Game.Frame;

namespace Game.Circuit;

/// <summary>
/// A locked area of the board with a price. Its unlock button shows whether the player can pay;
/// paying unlocks the zone and widens the board.
/// </summary>
public sealed class QX_Zone : Behaviour
{
    public SceneObject? lockedPanel;
    public SceneObject? unlockedPanel;
    public int cost;
    public TextMesh? priceTxt;
    public SpriteRenderer? unlockBtnBg;
    public Color canUnlockClr;
    public Color lockClr;

    /// <summary>The zone has been bought (or restored as bought).</summary>
    public bool IsUnlocked => unlockedPanel.IsAlive() ? unlockedPanel!.ActiveSelf : lockedPanel.IsAlive() && !lockedPanel!.ActiveSelf;

    public override void OnCreate()
    {
        if (priceTxt.IsAlive()) priceTxt!.Text = cost.ToString("N0", CultureInfo.CurrentCulture);
        if (lockedPanel.IsAlive()) lockedPanel!.SetActive(true);
        if (unlockedPanel.IsAlive()) unlockedPanel!.SetActive(false);
    }

    public override void OnUpdate()
    {
        if (!unlockBtnBg.IsAlive()) return;
        var wanted = GameController.Instance.currentMoney < cost ? lockClr : canUnlockClr;
        var c = unlockBtnBg!.Color;
        float dr = c.R - wanted.R, dg = c.G - wanted.G, db = c.B - wanted.B, da = c.A - wanted.A;
        if (dr * dr + dg * dg + db * db + da * da >= 1e-10f) unlockBtnBg.Color = wanted;
    }

    /// <summary>The unlock action: pays the price and unlocks, or does nothing when the player cannot pay.</summary>
    public void CheckUnlockStatus()
    {
        if (IsUnlocked || GameController.Instance.currentMoney < cost) return;
        UIController.Instance.IncrementMoney(-cost, 0f);
        UnlockZone();
        UIController.Instance.audioManager?.PlayEffect(SoundLibrary.All.Unlock, 0.8f);
        Zem_HapticManager.Instance.PlayPreset(HapticPreset.Success);
        QX_CircuitManager.Instance.UpdateZone();
    }

    public void UnlockZone()
    {
        if (lockedPanel.IsAlive()) lockedPanel!.SetActive(false);
        if (unlockedPanel.IsAlive()) unlockedPanel!.SetActive(true);
    }
}
