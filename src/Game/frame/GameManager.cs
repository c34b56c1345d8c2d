/*
 * Keeps the sound and vibration switches in step with their buttons and the settings. Each toggle
 * flips its field, updates the marker and stores 1 or 0; GameController.LoadPlayerData later reads
 * the same keys back into these fields.
 */
using Engine;

namespace Game.Frame;

/// <summary>Holds the sound and vibration switches and the frame's managers.</summary>
public sealed class GameManager : Behaviour
{
    public UIController? ui;
    public GameController? gc;
    public Zem_HapticManager? hapticManager;
    public Zem_AudioManager? audioManager;
    public bool isBonus;
    public bool canSFX = true;
    public bool canVibrate = true;

    public override void OnCreate()
    {
        // Inactive children are searched too, so a panel that starts hidden is still found.
        ui = GetComponentInChildren<UIController>(includeInactive: true);
        gc = World.FindObjectOfType<GameController>();
        hapticManager = GetComponentInChildren<Zem_HapticManager>(includeInactive: true);
        audioManager = GetComponentInChildren<Zem_AudioManager>(includeInactive: true);
    }

    public void ToggleVibrations()
    {
        canVibrate = !canVibrate;
        // The marker means "off", hence the negation: switching vibration off shows it and stores
        // 0.
        ShowOffMarker(ui?.vibrationBtn, !canVibrate);
        World.Settings.SetInt("canVibrate", canVibrate ? 1 : 0);
    }

    public void ToggleSFX()
    {
        canSFX = !canSFX;
        ShowOffMarker(ui?.sfxBtn, !canSFX);
        World.Settings.SetInt("canSFX", canSFX ? 1 : 0);
    }

    /// <summary>A switch button's off-marker is its second child.</summary>
    internal static void ShowOffMarker(SceneObject? button, bool show)
    {
        // Child index 1 needs at least two children; otherwise the marker is skipped.
        if (!button.IsAlive() || button!.Transform.ChildCount < 2) return;
        button.Transform.GetChild(1).Object.SetActive(show);
    }
}
