/*
 * Builds a scene's frame in code and returns its parts as a GameFrame. Build makes the GameManager
 * root first and hangs the controllers below it, because they look for their manager among their
 * parents. BuildHud then creates the panels, stores them in the UIController's fields and connects
 * the buttons to the UI and game controllers. FramePanels extends the settings, and the notice
 * banner goes on last. Child order is part of the contract: off-markers and filled stars are found
 * by index, and the expression holder's child count limits what may spawn.
 */
using System.Numerics;
using Engine;
using Game.Content;

namespace Game.Frame;

/// <summary>How a scene's frame is set up.</summary>
public sealed class FrameOptions
{
    /// <summary>Big title on the start panel.</summary>
    public string Title = "CircuitSnake";
    /// <summary>The start panel waits for a tap (the runner); the circuit game plays at once.</summary>
    public bool ShowStartPanel = true;
    /// <summary>
    /// Passed to the manager, where it makes DeactivateStartPanel show the bonus HUD in place of
    /// the normal one.
    /// </summary>
    public bool IsBonus;
    /// <summary>
    /// Adds a LevelLoader to the same object as the game controller.
    /// </summary>
    public bool IsLoader;
    public GameController.ReplayStates ReplayState = GameController.ReplayStates.Loop;
    public Vector3 Gravity = new(0f, -10f, 0f);
    /// <summary>Where the level-complete confetti bursts, in world space.</summary>
    public Vector3 ConfettiPosition = new(0f, 2f, 0f);
    /// <summary>The help panel's lines (key, then what it does); none builds no help panel.</summary>
    public (string key, string action)[] HelpLines = [];
}

/// <summary>The frame objects of a scene, for the game's own builders and for tests.</summary>
public sealed record GameFrame(
    GameManager Manager,
    GameController Controller,
    UIController Ui,
    Zem_HapticManager Haptics,
    Zem_AudioManager Audio,
    Canvas Canvas,
    UIButton? StartButton,
    UIButton SettingsButton,
    UIButton SoundButton,
    UIButton VibrationButton,
    UIButton CloseSettingsButton,
    UIButton RestartButton,
    UIButton NextButton,
    UIButton StarsNextButton)
{
    /// <summary>
    /// This and the two members below are not constructor parameters: BuildHud leaves them null,
    /// and they are filled through a with copy.
    /// </summary>
    public UIButton? ReduceMotionButton { get; init; }
    public HelpPanel? Help { get; init; }
    public UIButton? KeysButton { get; init; }
}

/// <summary>
/// Builds the frame every scene carries: the GameManager tree (game controller, UI controller,
/// haptic and audio managers) and the HUD with its panels, on the 1080×1920 canvas.
/// </summary>
public static class FrameBuilder
{
    // Palette: deep navy panels, warm accent, soft white text.
    public static readonly Color Ink = Color.FromHex("#1B2340");
    /// <summary>
    /// Lets 28% of what lies behind show through, which is why full-screen backdrops use it.
    /// </summary>
    public static readonly Color Shade = new(0.04f, 0.06f, 0.14f, 0.72f);
    public static readonly Color Card = Color.FromHex("#26315A");
    public static readonly Color Accent = Color.FromHex("#FFB627");
    public static readonly Color Go = Color.FromHex("#3DDC84");
    public static readonly Color Danger = Color.FromHex("#FF5A5F");
    public static readonly Color Soft = Color.FromHex("#F4F1EA");
    public static readonly Color Muted = Color.FromHex("#9AA6C8");

    /// <summary>
    /// Needs a current world, because the elapsed-time asset is fetched from it. Null options mean
    /// the defaults: a start panel, looping replay and no bonus.
    /// </summary>
    public static GameFrame Build(FrameOptions? options = null)
    {
        options ??= new FrameOptions();
        var root = new SceneObject("GameManager");
        var manager = root.AddComponent<GameManager>();
        manager.isBonus = options.IsBonus;

        var gcObj = new SceneObject("GameController", root.Transform);
        var gc = gcObj.AddComponent<GameController>();
        gc.replayState = options.ReplayState;
        gc.gravity = options.Gravity;
        // The variable is looked up by name in the world's assets, so other code asking for
        // "TimeElapsed" has to use the same spelling.
        gc.timeElapsed = World.Current.Assets.Get<FloatVariable>("TimeElapsed");
        if (options.IsLoader) gcObj.AddComponent<LevelLoader>();

        var hapticObj = new SceneObject("Haptics", root.Transform);
        var haptics = hapticObj.AddComponent<Zem_HapticManager>();
        haptics.stampAHAP = HapticPatterns.Stamp;
        haptics.starsAHAP = HapticPatterns.Stars;
        haptics.moneyAHAP = HapticPatterns.MoneyShower;
        haptics.splashAHAP = HapticPatterns.Splash;

        var audio = BuildAudio(root.Transform);

        // The canvas hangs below the root because UIController.OnCreate finds the manager through
        // its parents, and then the game controller, already built above, through the manager.
        var canvas = UI.Canvas("HUD Canvas", 0, root.Transform);
        var ui = canvas.Owner.AddComponent<UIController>();
        var frame = BuildHud(canvas, ui, gc, options);
        // The frame passed in still has null for Manager, Haptics and Audio, which are filled in
        // only by the return statement, so this step must not rely on them.
        frame = FramePanels.AddToSettings(frame, root, options);
        // Comes after the other panels so that notices lie over them.
        BuildNoticeBanner(canvas.Transform);
        return frame with { Manager = manager, Controller = gc, Ui = ui, Haptics = haptics, Audio = audio, Canvas = canvas };
    }

    // Over everything else, below the HUD's top row; it takes no presses.
    private static void BuildNoticeBanner(Transform canvas)
    {
        // The banner sits on this holder and not on the strip it hides. Hiding its own object
        // would stop the updates that bring up the next notice.
        var holder = UI.Panel(canvas, "Notices", UILayout.Fill());
        var banner = holder.AddComponent<NoticeBanner>();
        banner.panel = UI.Panel(holder.Transform, "Notice", UILayout.Top(0, -300, 1000, 200), Shade, 36);
        banner.text = UI.Text(banner.panel.Transform, "Text", "", UILayout.Fill(24), 40, Soft);
        // Lets presses on the strip reach the buttons beneath it.
        banner.panel.GetComponent<UIImage>()!.RaycastTarget = false;
    }

    private static Zem_AudioManager BuildAudio(Transform parent)
    {
        var o = new SceneObject("Audio", parent);
        var a = o.AddComponent<Zem_AudioManager>();
        // Each source gets its own object, and Zem_AudioManager stops and restarts the two
        // independently.
        a.effects = new SceneObject("Effects", o.Transform).AddComponent<AudioSource>();
        a.gameplay = new SceneObject("Gameplay", o.Transform).AddComponent<AudioSource>();
        var s = SoundLibrary.All;
        a.splashClip = s.Splash; a.rippleClip = s.Ripple; a.dipOutClip = s.DipOut; a.steamClip = s.Steam;
        a.steamPuffClip = s.SteamPuff; a.canShakeClip = s.CanShake; a.canSprayClip = s.CanSpray; a.stampClip = s.Stamp;
        a.levelCompleteClip = s.LevelComplete; a.starClip = s.Star; a.starBurstClip = s.StarBurst;
        a.counterCashClip = s.CounterCash; a.counterPercentageClip = s.CounterPercentage; a.cheerClip = s.Cheer;
        a.confettiClip = s.Confetti; a.soldClip = s.Sold; a.customerClip = s.Customer;
        return a;
    }

    /// <summary>
    /// Returns a partial frame for Build to complete. Panels that must not show at the start are
    /// switched off once their children are in place.
    /// </summary>
    private static GameFrame BuildHud(Canvas canvas, UIController ui, GameController gc, FrameOptions options)
    {
        var c = canvas.Transform;

        // HUD: level on top, money pill top right with the income rate below, menu top left.
        var hud = UI.Panel(c, "HUD", UILayout.Fill());
        ui.hudPanel = hud;
        ui.levelText = UI.Text(hud.Transform, "Level", "LEVEL 1", UILayout.Top(0, -70, 520, 110), 64, Soft);

        var moneyPanel = UI.Panel(hud.Transform, "Money", UILayout.TopRight(-36, -44, 400, 112), Shade, 56);
        ui.totalMoneyPanel = moneyPanel;
        UI.Image(moneyPanel.Transform, "Coin", UILayout.Left(46, 0, 84, 84), Color.White, UiArt.Coin);
        // The font size of 60 is also the one a count-up restores when it finishes, so change both
        // together.
        ui.totalMoneyTxt = UI.Text(moneyPanel.Transform, "Amount", "0", UILayout.Right(-36, 0, 250, 100), 60, Soft, TextAnchor.MiddleRight);
        ui.incomeRateTxt = UI.Text(hud.Transform, "IncomeRate", "", UILayout.TopRight(-60, -168, 360, 60), 42, Accent, TextAnchor.MiddleRight);

        var bonusHud = UI.Panel(c, "HUD Bonus", UILayout.Fill());
        UI.Text(bonusHud.Transform, "Bonus", "BONUS LEVEL", UILayout.Top(0, -70, 700, 110), 64, Accent);
        // Stays hidden until DeactivateStartPanel shows it for a bonus level.
        bonusHud.SetActive(false);
        ui.hudBonusPanel = bonusHud;

        // Praise texts and floating cash live under one holder in the upper middle.
        var holder = UI.Panel(c, "Expressions", UILayout.Center(0, 380, 1000, 320));
        // UIController counts this holder's children to decide whether another text or amount may
        // appear, so a permanent child here would hold back praise texts for good.
        ui.expressionStaticHolder = holder.Transform;
        ui.expressionTxtPositive = ExpressionTemplate("ExpressionFloat", 110, floating: true);
        ui.expressionStaticTxt = ExpressionTemplate("ExpressionStatic", 120, floating: false);
        ui.cashExpression = CashTemplate();
        // The word lists are picked from at random and must not be empty.
        ui.expressionTextsPositive = ["GREAT!", "NICE!", "AWESOME!", "COOL!", "SUPER!"];
        ui.expressionTextsNegative = ["OOPS!", "OUCH!", "CAREFUL!"];
        // The order matters here: the entry is chosen by the length of the perfect streak, and the
        // last one repeats from the fourth perfect onwards.
        ui.expressionPerfectTexts = ["PERFECT!", "PERFECT x2!", "PERFECT x3!", "UNSTOPPABLE!"];
        ui.expressionColors = [Accent, Go, Color.FromHex("#4FC3F7"), Color.FromHex("#FF8A65"), Soft];
        ui.expressionPerfectColors = [Accent, Color.FromHex("#FFD54F"), Color.FromHex("#FF7043"), Color.FromHex("#E040FB")];

        // Guide button: appears once per scene, bottom left.
        var guide = UI.Button(c, "Guide", "?", UILayout.BottomLeft(48, 260, 130, 130), Accent, null, 80, Ink, 65);
        var guideAnim = guide.Owner.AddComponent<Animator>();
        guideAnim.AddState(AnimationClip.Pop("Zem_Guide_Open"));
        // DeactivateGuideButton plays this state by name and hides the button 0.5 seconds later,
        // so keep the clip shorter than that.
        guideAnim.AddState(AnimationClip.Shrink("Zem_Guide_Close", 0.45f));
        guideAnim.DefaultState = "Zem_Guide_Open";
        guide.Owner.SetActive(false);
        ui.guideBtn = guide.Owner;

        // Start panel (scenes that wait for a tap): title, a pulsing prompt and the settings
        // button; a tap anywhere else closes it. Closing the settings shows the start panel
        // again, so a scene that plays at once has no start panel and keeps the button on its HUD.
        UIButton? startButton = null;
        // The settings button goes on the HUD unless a start panel is built, in which case it
        // moves there.
        Transform menuParent = hud.Transform;
        if (options.ShowStartPanel)
        {
            var start = UI.Panel(c, "Start", UILayout.Fill(), Shade);
            // Makes the whole panel one button, so a tap that misses the settings button starts
            // the game.
            startButton = start.AddComponent<UIButton>();
            startButton.PressedTint = Color.White;
            startButton.OnClick.AddListener(ui, ui.DeactivateStartPanel);
            UI.Text(start.Transform, "Title", options.Title, UILayout.Center(0, 420, 1000, 200), 120, Accent);
            var tap = UI.Text(start.Transform, "TapToStart", "TAP TO START", UILayout.Center(0, -420, 900, 140), 80, Soft);
            var pulse = tap.Owner.AddComponent<Animator>();
            pulse.AddState(AnimationClip.ScaleBob("Pulse", 1.2f, 0.08f));
            pulse.DefaultState = "Pulse";
            ui.startPanel = start;
            ui.tapToStartTxt = tap.Owner;
            // DeactivateStartPanel shows the HUD again. Without a start panel this line is skipped
            // and the HUD is visible from the beginning.
            hud.SetActive(false);
            menuParent = start.Transform;
        }
        var settingsButton = UI.Button(menuParent, "Menu", "", UILayout.TopLeft(36, -44, 112, 112), Shade, ui.ActivateSettingsPanel, cornerRadius: 56);
        // Draws the three menu bars at heights 22, 0 and -22 around the button's centre.
        for (int i = 0; i < 3; i++)
            UI.Image(settingsButton.Transform, $"Bar{i}", UILayout.Center(0, 22 - 22 * i, 56, 10), Soft, cornerRadius: 5);

        // Settings: sound and vibration switches; each switch's second child is its off-marker.
        var settings = UI.Panel(c, "Settings", UILayout.Fill(), Shade);
        settings.AddComponent<UIButton>().PressedTint = Color.White; // the backdrop swallows presses
        var card = UI.Panel(settings.Transform, "Card", UILayout.Center(0, 0, 820, SettingsCardHeight), Card, 48);
        UI.Text(card.Transform, "Title", "SETTINGS", UILayout.Top(0, -110, 700, 120), 80, Soft);
        // Switches are 170 high and placed 200 apart, which leaves a gap of 30 between them.
        var sound = Switch(card.Transform, "Sound", "SOUND", 260, ui.OnSFXButton);
        var vibration = Switch(card.Transform, "Vibration", "VIBRATION", 60, ui.OnVibrateButton);
        var close = UI.Button(card.Transform, "Close", "CLOSE", UILayout.Bottom(0, 90, 520, 140), Accent, ui.DeactivateSettingsPanel, 60, Ink, 70);
        settings.SetActive(false);
        ui.settingsPanel = settings;
        ui.sfxBtn = sound.Owner;
        ui.vibrationBtn = vibration.Owner;

        // End screens.
        var gameOver = EndScreen(c, "GameOver", "GAME OVER", Danger);
        var restart = UI.Button(gameOver.Transform, "Restart", "TRY AGAIN", UILayout.Center(0, -360, 620, 170), Accent, gc.RestartLevel, 70, Ink, 85);
        gameOver.SetActive(false);
        ui.gameOverPanel = gameOver;

        var complete = EndScreen(c, "LevelComplete", "LEVEL COMPLETE!", Go);
        // Only the score panel has a reward line; the stars panel shows its row of stars instead.
        ui.rewardPointsTxt = RewardLine(complete.Transform);
        var next = UI.Button(complete.Transform, "Next", "NEXT", UILayout.Center(0, -360, 620, 170), Go, gc.OnNextButton, 76, Ink, 85);
        complete.SetActive(false);
        ui.levelCompleteScorePanel = complete;

        var starsPanel = EndScreen(c, "LevelCompleteStars", "LEVEL COMPLETE!", Go);
        var starRow = UI.Panel(starsPanel.Transform, "Stars", UILayout.Center(0, 120, 720, 240));
        for (int i = 0; i < 3; i++)
        {
            // Places the slots at x = -240, 0 and 240, with the middle one raised by 30.
            var slot = UI.Panel(starRow.Transform, $"Slot{i}", UILayout.Center((i - 1) * 240, i == 1 ? 30 : 0, 200, 200));
            UI.Image(slot.Transform, "Empty", UILayout.Fill(), new Color(1, 1, 1, 0.18f), UiArt.Star);
            // Has to be added after the empty star, because UpdateLevelCompleteScreen lights the
            // slot's child 1.
            var full = UI.Image(slot.Transform, "Filled", UILayout.Fill(), Accent, UiArt.Star);
            var pop = full.Owner.AddComponent<Animator>();
            pop.AddState(AnimationClip.Pop("Appear"));
            // As the default state, the pop plays when the star is switched on, so the code that
            // lights the stars needs no animation call.
            pop.DefaultState = "Appear";
            full.Owner.SetActive(false);
        }
        ui.endStarsHolder = starRow.Transform;
        var starsNext = UI.Button(starsPanel.Transform, "Next", "NEXT", UILayout.Center(0, -360, 620, 170), Go, gc.OnNextButton, 76, Ink, 85);
        starsPanel.SetActive(false);
        ui.levelCompleteStarsPanel = starsPanel;

        var fade = UI.Panel(c, "Fade", UILayout.Fill(), new Color(0, 0, 0, 1));
        fade.SetActive(false);
        ui.fadePanel = fade;
        var tutorial = UI.Panel(c, "Tutorial", UILayout.Fill());
        tutorial.SetActive(false);
        ui.tutorialPanel = tutorial;

        // Parented to the canvas's parent, the GameManager root, because the burst is placed in
        // world space and not in canvas units.
        var confetti = new SceneObject("Confetti", canvas.Owner.Transform.Parent);
        confetti.Transform.Position = options.ConfettiPosition;
        var burst = confetti.AddComponent<ParticleEffect>();
        // Waits for UpdateLevelCompleteScreen to play it. With no loop and a rate of 0, one Play
        // gives a single burst of 90 particles.
        burst.PlayOnAwake = false;
        burst.Loop = false;
        burst.BurstCount = 90;
        burst.Rate = 0f;
        burst.Lifetime = 1.6f;
        burst.StartSpeed = 7f;
        burst.Gravity = 6f;
        burst.StartSize = 0.18f;
        burst.StartColor = Accent;
        ui.confettiBurst = burst;

        // The nulls stand for Manager, Haptics and Audio, which this method does not know; Build
        // replaces them before the frame is handed out.
        return new GameFrame(null!, gc, ui, null!, null!, canvas, startButton, settingsButton, sound, vibration, close, restart, next, starsNext);
    }

    /// <summary>Room for three switches and the keys button between the title and CLOSE.</summary>
    internal const float SettingsCardHeight = 1240f;

    /// <summary>
    /// Relies on UI.Button adding exactly one child, the label, so that the off-marker becomes
    /// child 1, where the code that shows it expects it.
    /// </summary>
    internal static UIButton Switch(Transform parent, string name, string label, float y, System.Action onClick, float fontSize = 64)
    {
        var b = UI.Button(parent, name, label, UILayout.Center(0, y, 600, 170), Go, onClick, fontSize, Ink, 85);
        // Child 1: the off-marker, shown while the switch is off.
        var off = UI.Panel(b.Transform, "Off", UILayout.Fill(), new Color(0.35f, 0.38f, 0.48f, 1f), 85);
        UI.Text(off.Transform, "Label", label + "  OFF", UILayout.Fill(8), fontSize, Soft);
        // A new switch therefore looks on until its stored state is applied.
        off.SetActive(false);
        return b;
    }

    /// <summary>
    /// Returns the panel still active, so the caller can add its buttons and must then hide it.
    /// </summary>
    private static SceneObject EndScreen(Transform c, string name, string title, Color titleColor)
    {
        var panel = UI.Panel(c, name, UILayout.Fill(), Shade);
        // This button has no listener; it covers the screen so that presses do not reach what lies
        // behind the end screen.
        panel.AddComponent<UIButton>().PressedTint = Color.White;
        UI.Panel(panel.Transform, "Card", UILayout.Center(0, 0, 900, 1100), Card, 56);
        UI.Text(panel.Transform, "Title", title, UILayout.Center(0, 400, 860, 160), 96, titleColor);
        return panel;
    }

    /// <summary>
    /// Returns the amount's text rather than the row, since that is what gets rewritten with the
    /// real reward.
    /// </summary>
    private static UIText RewardLine(Transform panel)
    {
        var row = UI.Panel(panel, "Reward", UILayout.Center(0, 60, 700, 180));
        UI.Image(row.Transform, "Coin", UILayout.Left(60, 0, 130, 130), Color.White, UiArt.Coin);
        return UI.Text(row.Transform, "Amount", "+0", UILayout.Right(-40, 0, 480, 170), 110, Accent, TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// Builds the template that SpawnText clones. The floating kind drifts up and fades, while the
    /// static kind pops in and stays in place.
    /// </summary>
    private static SceneObject ExpressionTemplate(string name, float size, bool floating)
    {
        var t = SceneObject.CreateTemplate(name);
        t.Layer = Layers.Ui;
        t.AddComponent<RectTransform>().Apply(UILayout.Center(0, 0, 1000, 200));
        var text = t.AddComponent<UIText>();
        text.FontSize = size;
        var anim = t.AddComponent<Animator>();
        if (floating)
        {
            // Rises 220 units while fading out over 1.1 seconds, the same time after which
            // RemoveAfter takes the copy away.
            anim.AddState(new AnimationClip("Float", 1.1f)
                .With(AnimProperty.Offset, AnimCurve.EaseOut, Vector3.Zero, new Vector3(0, 220, 0))
                .With(AnimProperty.Alpha, AnimCurve.EaseIn, Vector3.One, Vector3.Zero));
            anim.DefaultState = "Float";
        }
        else
        {
            anim.AddState(AnimationClip.Pop("Appear", 0.3f));
            // Played by name for perfect results; it grows from nothing to 1.15 times the size,
            // past the normal scale.
            anim.AddState(new AnimationClip("ExpStatic_AppearPerfect", 0.5f)
                .With(AnimProperty.Scale, AnimCurve.Overshoot, Vector3.Zero, new Vector3(1.15f)));
            anim.DefaultState = "Appear";
        }
        // Frees the text's place in the holder. Static texts pop for 0.3 seconds and then stand
        // still until 1.2 seconds have passed.
        t.AddComponent<RemoveAfter>().seconds = floating ? 1.1f : 1.2f;
        return t;
    }

    /// <summary>
    /// Has neither Animator nor RemoveAfter, because FlyCash itself moves, scales and destroys each
    /// copy.
    /// </summary>
    private static SceneObject CashTemplate()
    {
        var t = SceneObject.CreateTemplate("CashExpression");
        t.Layer = Layers.Ui;
        t.AddComponent<RectTransform>().Apply(UILayout.Center(0, 0, 400, 110));
        var text = t.AddComponent<UIText>();
        text.FontSize = 64;
        // The colour for money gained; SpawnNegativeCash overrides it with red on its copy.
        text.Color = Go;
        return t;
    }
}
