using Engine;
using Game.Frame;

namespace Game.Snake;

/// <summary>
/// Pause during a run: Escape, P or the window losing focus stop time (time scale 0) and silence
/// the sounds, and show the pause panel with resume, restart and home. Resuming gives back the
/// time scale and the volume it found, so the run goes on from where it stood: paused time never
/// reaches the game's clock. Escape and P resume too. Only a run under way pauses: not the start
/// panel, not behind an end screen, not after death.
/// </summary>
public sealed class RunnerPause : Behaviour
{
    public SceneObject panel = null!;
    public bool isPaused;
    /// <summary>HOME was pressed: the window goes back to the title screen.</summary>
    public bool homeRequested;
    private float savedTimeScale = 1f;
    private float savedVolume = 1f;

    /// <summary>The running scene's pause, when it has one.</summary>
    public static RunnerPause? Find() => World.CurrentOrNull?.Controllers.Find<RunnerPause>();

    public override void OnCreate() => World.Controllers.Register(this);

    /// <summary>A run under way: the snake moves and no end screen is up (after the treasure it runs on behind one).</summary>
    private static bool Running()
    {
        var snake = World.Current.Controllers.Find<VZ_SnakeController>();
        if (snake is null || !snake.IsMoving || snake.isDead) return false;
        var ui = World.Current.Controllers.Find<UIController>();
        return ui is null || !(Shown(ui.levelCompleteScorePanel) || Shown(ui.levelCompleteStarsPanel) || Shown(ui.gameOverPanel));
    }

    private static bool Shown(SceneObject? panel) => panel.IsAlive() && panel!.ActiveSelf;

    public override void OnUpdate()
    {
        var input = World.Input;
        bool escape = input.GetKeyDown(Key.Escape);
        if (!escape && !input.GetKeyDown(Key.P) && !input.GetKeyDown(Key.GamepadStart)) return;
        if (isPaused) Resume();
        else if (Running()) Pause();
        else return;
        // Taken here, so the window does not also go back to the title.
        if (escape) input.ConsumeKeyDown(Key.Escape);
    }

    public override void OnApplicationFocus(bool focused)
    {
        if (!focused && !isPaused && Running()) Pause();
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused && !isPaused && Running()) Pause();
    }

    public void Pause()
    {
        if (isPaused) return;
        isPaused = true;
        var w = World;
        savedTimeScale = w.Time.TimeScale;
        savedVolume = w.Audio.MasterVolume;
        w.Time.TimeScale = 0f;
        w.Audio.MasterVolume = 0f;
        panel.SetActive(true);
    }

    public void Resume()
    {
        if (!isPaused) return;
        isPaused = false;
        World.Time.TimeScale = savedTimeScale;
        World.Audio.MasterVolume = savedVolume;
        panel.SetActive(false);
    }

    public void Restart()
    {
        Resume();
        GameController.Instance.RestartLevel();
    }

    public void Home()
    {
        Resume();
        homeRequested = true;
    }
}
