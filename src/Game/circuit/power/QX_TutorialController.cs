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
    public GameEvent<bool> onDragTutStarted = new();
    public GameEvent<bool> onDragTutEnded = new();
    public GameEvent<bool> onBoostTutStarted = new();
    public GameEvent<bool> onBoostTutEnded = new();
    public GameEvent<bool> onBuyTutStarted = new();
    public GameEvent<bool> onBuyTutEnded = new();
    public GameEvent<bool> onMergeTutStarted = new();
    public GameEvent<bool> onMergeTutEnded = new();

    public override void OnCreate() => World.Controllers.Register(this);

    public override void OnStart()
    {
        onDragTutStarted.AddListener(ToggleDragTut);
        onDragTutEnded.AddListener(ToggleDragTut);
        onBoostTutStarted.AddListener(ToggleBoostTut);
        onBoostTutEnded.AddListener(ToggleBoostTut);
        onBuyTutStarted.AddListener(ToggleBuyTut);
        onBuyTutEnded.AddListener(ToggleBuyTut);
        onMergeTutStarted.AddListener(ToggleMergeTut);
        onMergeTutEnded.AddListener(ToggleMergeTut);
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
