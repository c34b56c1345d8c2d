using Engine;

namespace Game.Frame;

/// <summary>
/// The panel listing the game's keys and gamepad buttons: H opens and closes it, so do the
/// settings panel's KEYS button and the panel's own CLOSE button.
/// </summary>
public sealed class HelpPanel : Behaviour
{
    public SceneObject panel = null!;

    public bool IsShowing => panel.IsAlive() && panel.ActiveSelf;

    public override void OnUpdate()
    {
        if (World.Input.GetKeyDown(Key.H)) Toggle();
    }

    public void Show() => panel.SetActive(true);
    public void Hide() => panel.SetActive(false);
    public void Toggle() => panel.SetActive(!panel.ActiveSelf);
}
