using Engine;

namespace Game.Frame;

/// <summary>On the start panel: Space or a gamepad's south button taps to start, like a tap on the panel (not while the settings or the help cover it).</summary>
public sealed class StartKeys : Behaviour
{
    public UIController ui = null!;

    public override void OnUpdate()
    {
        var input = World.Input;
        if (!input.GetKeyDown(Key.Space) && !input.GetKeyDown(Key.GamepadSouth)) return;
        if (ui.startPanel.IsAlive() && ui.startPanel!.ActiveSelf && !SettingsOpen()) ui.DeactivateStartPanel();
    }

    private bool SettingsOpen() =>
        (ui.settingsPanel.IsAlive() && ui.settingsPanel!.ActiveSelf) || World.FindObjectOfType<HelpPanel>()?.IsShowing == true;
}
