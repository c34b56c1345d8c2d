using System.Numerics;
using Engine;

namespace Game.Frame;

/// <summary>
/// The spine of both games: player progress, the publisher SDK start, loading and saving the
/// progress, the frame rate and gravity, which scene comes next, and two debug keys.
/// </summary>
public sealed class GameController : Behaviour
{
    public enum ReplayStates { Loop = 0, Random = 1 }

    public const int MaxMoney = 9_999_999;

    /// <summary>The running world's GameController.</summary>
    public static GameController Instance => World.Current.Controllers.Get<GameController>();

    public GameManager manager = null!;
    public Zem_HapticManager? haptic;
    public ReplayStates replayState = ReplayStates.Loop;
    public int currentLevel = 1;
    public int progressedLevels = 1;
    public int currentMoney;
    public int highScore;
    public Vector3 gravity = new(0f, -10f, 0f);
    public bool hasStarted;
    public UIController? ui;
    public FloatVariable timeElapsed = null!;
    public GameEvent OnLevelLoad = new(nameof(OnLevelLoad));
    public float incomeRate;

    /// <summary>The progress has been read from the settings; until then there is nothing of the player's to save.</summary>
    public bool PlayerDataLoaded { get; private set; }

    public override void OnCreate()
    {
        World.Controllers.Register(this);
        manager = GetComponentInParent<GameManager>()!;
        ui = manager.GetComponentInChildren<UIController>(includeInactive: true);
        haptic = World.FindObjectOfType<Zem_HapticManager>();
        if (World.Time.TargetFrameRate != 60) World.Time.TargetFrameRate = 60;
        World.Sdk.SetReadyListener(OnOrvaneReady);
        World.Sdk.Initialize();
    }

    /// <summary>The SDK's ready callback.</summary>
    public void OnOrvaneReady()
    {
        LoadPlayerData();
        LoadLevelData();
        if (ui.IsAlive()) ui!.UpdateLevelStats();
        if ((gravity - Vector3.Zero).LengthSquared() >= 1e-10f) World.Physics.Gravity = gravity;
    }

    /// <summary>
    /// Reads the progress from the settings. Each key stands on its own: a missing one keeps its
    /// default (and is stored with it) without costing the others.
    /// </summary>
    public void LoadPlayerData()
    {
        var s = World.Settings;
        currentLevel = LoadKey(s, "currentLevel", currentLevel);
        progressedLevels = LoadKey(s, "progressedLevels", progressedLevels);
        int stored = LoadKey(s, "currentMoney", currentMoney);
        currentMoney = ClampMoney(stored);
        if (currentMoney != stored)
            World.Log.Warning($"Stored currentMoney {stored} is out of range; set to {currentMoney}");
        highScore = LoadKey(s, "highScore", highScore);
        PlayerDataLoaded = true;

        if (s.HasKey("canSFX"))
        {
            int v = s.GetInt("canSFX");
            World.Log.Error(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
            manager.canSFX = v == 1;
            GameManager.ShowOffMarker(ui?.sfxBtn, !manager.canSFX);
        }
        if (s.HasKey("canVibrate"))
        {
            manager.canVibrate = s.GetInt("canVibrate") == 1;
            GameManager.ShowOffMarker(ui?.vibrationBtn, !manager.canVibrate);
        }
        OnLevelLoad.Invoke();
    }

    private static int LoadKey(SettingsStore s, string key, int defaultValue)
    {
        if (s.HasKey(key)) return s.GetInt(key);
        s.SetInt(key, defaultValue);
        return defaultValue;
    }

    public void LoadLevelData()
    {
        var s = World.Settings;
        int active = World.Scenes.ActiveBuildIndex;
        if (s.HasKey("LastScene"))
        {
            if (active != 0) s.SetInt("LastScene", active);
        }
        else s.SetInt("LastScene", 1);

        var loader = GetComponent<LevelLoader>();
        if (loader is not null) loader.LoadLevel();
    }

    public override void OnUpdate()
    {
        timeElapsed.Value += World.Time.DeltaTime;
        if (!World.DevKeys) return;
        if (World.Input.GetKeyDown(Key.F1)) RestartLevel();
        if (World.Input.GetKeyDown(Key.F2)) SaveGameData();
    }

    public void RestartLevel()
    {
        if (!haptic.IsAlive()) haptic = World.FindObjectOfType<Zem_HapticManager>();
        haptic?.PlayTransient(0.5f, 1f);
        CallRestart();
    }

    public void CallRestart() => World.Scenes.LoadScene(World.Scenes.ActiveBuildIndex);

    public void LevelComplete(bool starsPanel, int stars) => ui!.ActivateLevelComplete(starsPanel, stars);

    public void OnNextButton()
    {
        if (!haptic.IsAlive()) haptic = World.FindObjectOfType<Zem_HapticManager>();
        haptic?.PlayTransient(0.5f, 1f);
        SaveGameData();
        LoadNextLevel();
    }

    /// <summary>
    /// Next scene: the current level while unplayed scenes remain, then by the replay rule.
    /// Two cases the rule leaves open are settled so that something always loads: a Loop
    /// count that is a multiple of the scene count (other than the count itself) loads level 1,
    /// and Random in a build too small to offer another scene loads level 1.
    /// </summary>
    public void LoadNextLevel()
    {
        var scenes = World.Scenes;
        int n = scenes.SceneCount;
        if (progressedLevels <= n - 1)
        {
            scenes.LoadScene(currentLevel);
            return;
        }
        switch (replayState)
        {
            case ReplayStates.Random:
                if (n < 4)
                {
                    scenes.LoadScene(System.Math.Min(1, n - 1));
                    return;
                }
                int pick;
                do pick = World.Random.Range(2, n);
                while (pick == scenes.ActiveBuildIndex);
                scenes.LoadScene(pick);
                break;
            case ReplayStates.Loop:
                currentLevel = 1;
                int r = progressedLevels % n;
                if (r != 0) scenes.LoadScene(r);
                else if (progressedLevels == n) scenes.LoadScene(2);
                else scenes.LoadScene(1);
                break;
        }
    }

    public void IncrementMoney(int income) => currentMoney = ClampMoney((long)currentMoney + income);

    /// <summary>The money rule: at most 9,999,999, never below 0.</summary>
    public static int ClampMoney(long sum) => sum >= MaxMoney ? MaxMoney : sum < 0 ? 0 : (int)sum;

    public void UpdateHighScore(int score) => highScore = score;

    /// <summary>The quit keeps the progress of either game, wherever it stands (a run, a panel).</summary>
    public override void OnApplicationQuit() => SaveGameData();

    /// <summary>
    /// Puts the progress into the settings (written by the end of the frame). Before the progress
    /// was read this does nothing: the defaults here would replace the player's.
    /// </summary>
    public void SaveGameData()
    {
        if (!PlayerDataLoaded) return;
        var s = World.Settings;
        s.SetInt("currentLevel", currentLevel);
        s.SetInt("progressedLevels", progressedLevels);
        s.SetInt("currentMoney", currentMoney);
        s.SetInt("highScore", highScore);
    }
}
