using System.Globalization;
using Engine;
using Game.Frame;

namespace Game.Snake;

/// <summary>
/// One upgrade button: shows its upgrade's next price ("N0") and level ("LVL " and the level),
/// is pressable exactly when the player can pay, and buys one level when pressed.
/// </summary>
public sealed class VZ_Upgrade : Behaviour
{
    public VZ_UpgradeType type;
    public UIText priceTxt = null!;
    public UIText levelTxt = null!;
    public UIButton button = null!;

    public override void OnCreate() => VZ_UpgradesManager.Instance.OnPriceUpdated.AddListener(this, UpdateInfo);

    public override void OnStart() => button.OnClick.AddListener(this, DoUpgrade);

    public void UpdateInfo(VZ_UpgradeType _type, int level, int price)
    {
        if (_type != type) return;
        priceTxt.Text = price.ToString("N0", CultureInfo.InvariantCulture);
        levelTxt.Text = "LVL " + level.ToString("N0", CultureInfo.InvariantCulture);
        button.Interactable = GameController.Instance.currentMoney >= price;
    }

    public void DoUpgrade()
    {
        var m = VZ_UpgradesManager.Instance;
        switch (type)
        {
            case VZ_UpgradeType.StartSize: m.UpgradeStartSize(); break;
            case VZ_UpgradeType.MaxSize: m.UpgradeMaxSize(); break;
            case VZ_UpgradeType.Income: m.UpgradeIncome(); break;
        }
    }
}
