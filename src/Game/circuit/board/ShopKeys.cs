using Engine;
using Game.Frame;

namespace Game.Circuit;

/// <summary>
/// Keys for the shop: 1, 2 and 3 press the first, second and third buy button, and a gamepad's
/// left shoulder, right shoulder and right trigger do the same. A key buys exactly when the
/// button could be pressed: the player can pay and no panel covers the board.
/// </summary>
public sealed class ShopKeys : Behaviour
{
    public QX_BuyButton[] buttons = [];
    /// <summary>Panels that cover the shop while shown (settings, help, earnings while away).</summary>
    public SceneObject?[] blockers = [];

    private static readonly Key[] Keys = [Key.Alpha1, Key.Alpha2, Key.Alpha3];
    private static readonly Key[] Pad = [Key.GamepadLeftShoulder, Key.GamepadRightShoulder, Key.GamepadRightTrigger];

    public override void OnUpdate()
    {
        var input = World.Input;
        for (int i = 0; i < buttons.Length && i < Keys.Length; i++)
        {
            if (!input.GetKeyDown(Keys[i]) && !input.GetKeyDown(Pad[i])) continue;
            if (Covered()) return;
            var b = buttons[i];
            if (b.IsAlive() && GameController.Instance.currentMoney >= b.cost) b.OnButtonPress();
        }
    }

    private bool Covered()
    {
        for (int i = 0; i < blockers.Length; i++)
            if (blockers[i].IsAlive() && blockers[i]!.ActiveInHierarchy) return true;
        return false;
    }
}
