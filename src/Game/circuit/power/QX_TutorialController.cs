using Engine;

namespace Game.Circuit;

/// <summary>
/// The four first-time prompts of the board (drag, boost, buy, merge). Components start and
/// end them through the events; once a prompt has ended its flag is stored and it never shows again.
/// </summary>
public sealed class QX_TutorialController : Behaviour
{
    /// <summary>The running world's QX_TutorialController.</summary>
    public static QX_TutorialController Instance => World.Current.Controllers.Get<QX_TutorialController>();

    public SceneObject? tutPanel;
    /// <summary>[0] drag, [1] boost, [2] buy, [3] merge.</summary>
    public SceneObject[] tutBlocks = [];
    public GameEvent<bool> onDragTutStarted = new(nameof(onDragTutStarted));
    public GameEvent<bool> onDragTutEnded = new(nameof(onDragTutEnded));
    public GameEvent<bool> onBoostTutStarted = new(nameof(onBoostTutStarted));
    public GameEvent<bool> onBoostTutEnded = new(nameof(onBoostTutEnded));
    public GameEvent<bool> onBuyTutStarted = new(nameof(onBuyTutStarted));
    public GameEvent<bool> onBuyTutEnded = new(nameof(onBuyTutEnded));
    public GameEvent<bool> onMergeTutStarted = new(nameof(onMergeTutStarted));
    public GameEvent<bool> onMergeTutEnded = new(nameof(onMergeTutEnded));

    public override void OnCreate() => World.Controllers.Register(this);

    public override void OnStart()
    {
        onDragTutStarted.AddListener(this, ToggleDragTut);
        onDragTutEnded.AddListener(this, ToggleDragTut);
        onBoostTutStarted.AddListener(this, ToggleBoostTut);
        onBoostTutEnded.AddListener(this, ToggleBoostTut);
        onBuyTutStarted.AddListener(this, ToggleBuyTut);
        onBuyTutEnded.AddListener(this, ToggleBuyTut);
        onMergeTutStarted.AddListener(this, ToggleMergeTut);
        onMergeTutEnded.AddListener(this, ToggleMergeTut);
    }

    public void ToggleDragTut(bool setActive) => Toggle(0, TutorialKeys.Drag, setActive);
    public void ToggleBoostTut(bool setActive) => Toggle(1, TutorialKeys.Boost, setActive);
    public void ToggleBuyTut(bool setActive) => Toggle(2, TutorialKeys.Buy, setActive);

    public void ToggleMergeTut(bool setActive)
    {
        Toggle(3, TutorialKeys.Merge, setActive);
        if (!setActive) World.Settings.SetInt(TutorialKeys.Done, 1);
    }

    /// <summary>Shows the prompt unless it was learned; hiding it records it as learned.</summary>
    private void Toggle(int index, string key, bool setActive)
    {
        var settings = World.Settings;
        if (setActive)
        {
            if (settings.HasKey(key)) return;
            tutBlocks[index].SetActive(true);
            return;
        }
        tutBlocks[index].SetActive(false);
        settings.SetInt(key, 1);
    }
}
