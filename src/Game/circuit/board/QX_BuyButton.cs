using System.Globalization;
using Engine;
using Game.Content;
using Game.Frame;
using static Game.Circuit.QX_Part;

namespace Game.Circuit;

/// <summary>
/// A shop button: buys one level-1 part of <see cref="type"/> into the storage grid. Batteries and
/// lamps cost twice the base price times the unlocked zones once a zone has been bought.
/// </summary>
public sealed class QX_BuyButton : Behaviour
{
    public QX_PartType type;
    public UIButton button = null!;
    public int cost;
    public int baseCost;
    public UIText? costTxt;
    private int shownCost = int.MinValue;

    public override void OnCreate() => baseCost = cost;

    public override void OnStart()
    {
        QX_CircuitManager.Instance.OnZoneUpdated.AddListener(this, UpdateOnZoneUnlock);
        // A board restored before this button's first frame has already announced its zones.
        Reprice();
        UpdateCost();
        button.OnClick.AddListener(this, OnButtonPress);
    }

    public override void OnUpdate()
    {
        if (GameController.Instance.currentMoney < cost)
        {
            if (button.Interactable) button.Interactable = false;
            return;
        }
        if (!button.Interactable) button.Interactable = true;
        if (!World.Settings.HasKey(TutorialKeys.Buy)) QX_TutorialController.Instance.onBuyTutStarted.Invoke(true);
    }

    /// <summary>A part when the grid has room, paid for; a full grid takes nothing and charges nothing.</summary>
    public void OnButtonPress()
    {
        // A click queued in the frame the money dropped below the price must not buy on credit.
        if (GameController.Instance.currentMoney < cost) return;
        var part = QX_GridController.Instance.AddPart(type, 1, false);
        if (part is not null)
        {
            UIController.Instance.IncrementMoney(-cost, 0f);
            UIController.Instance.audioManager?.PlayEffect(SoundLibrary.All.Buy, 0.7f);
        }
        Zem_HapticManager.Instance.PlayPreset(HapticPreset.LightImpact);
        var settings = World.Settings;
        if (!settings.HasKey(TutorialKeys.Buy))
        {
            QX_TutorialController.Instance.onBuyTutEnded.Invoke(false);
            if (!settings.HasKey(TutorialKeys.Merge)) QX_TutorialController.Instance.onMergeTutStarted.Invoke(true);
        }
    }

    /// <summary>Shows the price with thousands separators (1,500).</summary>
    public void UpdateCost()
    {
        if (!costTxt.IsAlive() || shownCost == cost) return;
        shownCost = cost;
        costTxt!.Text = cost.ToString("N0", CultureInfo.CurrentCulture);
    }

    public void UpdateOnZoneUnlock()
    {
        if (!Reprice()) return;
        UpdateCost();
        Zem_HapticManager.Instance.PlayPreset(HapticPreset.LightImpact);
    }

    /// <summary>Batteries and lamps cost 2 × base × unlocked zones once more than one zone is open; transformers keep their price.</summary>
    private bool Reprice()
    {
        int z = QX_CircuitManager.Instance.zonesUnlocked;
        if (z <= 1) return false;
        if (type != QX_PartType.Transformer) cost = 2 * baseCost * z;
        return true;
    }
}
