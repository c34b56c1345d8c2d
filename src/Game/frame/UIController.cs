/*
 * Drives the scene's screen display by switching panels on and off and by cloning praise texts and
 * floating cash from templates under one holder. OnCreate registers the controller and finds its
 * managers, and the other methods rely on that. A payout changes gc.currentMoney at once, while a
 * pooled CountUp routine animates the counter towards it through ShowMoney. Overlapping count-ups
 * share countUps and countingSerial, which decide whose writes reach the label. Panels may be
 * missing, since Show and Shown skip dead objects, but the holder and templates must be set before
 * anything is spawned.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Frame;

/// <summary>
/// The scene's screen display: HUD with the money counter and level text, the start,
/// settings, game-over and level-complete panels, stars, praise texts, floating cash and the
/// guide button. Every money change goes through <see cref="IncrementMoney"/>.
/// </summary>
public sealed class UIController : Behaviour
{
    /// <summary>The running world's UIController.</summary>
    public static UIController Instance => World.Current.Controllers.Get<UIController>();

    public GameManager manager = null!;
    public GameController gc = null!;
    public Zem_AudioManager? audioManager;
    public SceneObject? levelCompleteScorePanel;
    public SceneObject? levelCompleteStarsPanel;
    public SceneObject? gameOverPanel;
    public SceneObject? hudPanel;
    public SceneObject? hudBonusPanel;
    public SceneObject? startPanel;
    public SceneObject? fadePanel;
    public SceneObject? settingsPanel;
    public SceneObject? tapToStartTxt;
    public SceneObject? tutorialPanel;
    public SceneObject? expressionTxtPositive;
    public SceneObject? expressionStaticTxt;
    public SceneObject? cashExpression;
    public Transform? expressionStaticHolder;
    public string[] expressionTextsPositive = [];
    public string[] expressionTextsNegative = [];
    public string[] expressionPerfectTexts = [];
    public Color[] expressionColors = [];
    public Color[] expressionPerfectColors = [];
    public UIText? levelText;
    public UIText? levelCompleteText;
    public UIImage? progressBarFill;
    public UIText? currentScoreTxt;
    public UIText? highScoreTxt;
    public UIText? rewardPointsTxt;
    public SceneObject? newHighScoreSign;
    public Transform? endStarsHolder;
    public UIText? totalMoneyTxt;
    public UIText? incomeMoneyTxt;
    public SceneObject? totalMoneyPanel;
    public UIText? incomeRateTxt;
    public SceneObject? guideBtn;
    public bool hasGuideAppeared;
    public SceneObject? gdprBtn;
    public SceneObject? vibrationBtn;
    public SceneObject? sfxBtn;
    public ParticleEffect? confettiBurst;
    public int perfectCounter;
    public GameEvent onStartScreenDisabled = new(nameof(onStartScreenDisabled));

    public override void OnCreate()
    {
        // Instance looks the controller up in this registry, so this must run before other code
        // uses Instance.
        World.Controllers.Register(this);
        // The manager has to sit on this object or above it, because the game controller is
        // searched for from there downwards, inactive objects included.
        manager = GetComponentInParent<GameManager>()!;
        gc = manager.GetComponentInChildren<GameController>(includeInactive: true)!;
        audioManager = Transform.Root.Object.GetComponentInChildren<Zem_AudioManager>(includeInactive: true);
        // Replaces the event made by the field initialiser, so listeners have to be added after
        // OnCreate to be called.
        onStartScreenDisabled = new GameEvent(nameof(onStartScreenDisabled));
    }

    public void UpdateLevelStats()
    {
        if (levelText.IsAlive()) levelText!.Text = "LEVEL " + gc.currentLevel.ToString(CultureInfo.InvariantCulture);
        if (totalMoneyTxt.IsAlive()) totalMoneyTxt!.Text = FormatAmount(gc.currentMoney);
    }

    /// <summary>Longest text <see cref="FormatAmount(int, Span{char})"/> writes ("-2147483648").</summary>
    public const int AmountChars = 11;

    /// <summary>1.00k from 1,000 and 1.00mn from 1,000,000, with two decimals; plain below 1,000.</summary>
    public static string FormatAmount(int amount)
    {
        // The buffer lives on the stack, so the returned string is the only text allocated here.
        Span<char> chars = stackalloc char[AmountChars];
        return new string(chars[..FormatAmount(amount, chars)]);
    }

    /// <summary>Writes the amount as <see cref="FormatAmount(int)"/> does and returns the number of characters.</summary>
    public static int FormatAmount(int amount, Span<char> destination)
    {
        bool ok;
        int n;
        // 1,234,567 gives "1.23mn" and 1,500 gives "1.50k". Rounding comes after the branch is
        // chosen, so 999,999 reads "1000.00k". Negative amounts fail both tests and are written
        // plain, such as "-5000".
        if (amount >= 1_000_000)
        {
            // The suffix is copied right behind the n characters of the number. If the number did
            // not fit, the && stops before the copy and ok stays false.
            ok = (amount / 1_000_000f).TryFormat(destination, out n, "F2", CultureInfo.InvariantCulture) && "mn".TryCopyTo(destination[n..]);
            n += 2;
        }
        else if (amount >= 1_000)
        {
            ok = (amount / 1_000f).TryFormat(destination, out n, "F2", CultureInfo.InvariantCulture) && "k".TryCopyTo(destination[n..]);
            n += 1;
        }
        else ok = amount.TryFormat(destination, out n, default, CultureInfo.InvariantCulture);
        // A buffer of AmountChars cannot end up here: the longest plain number takes 11 characters
        // and the largest short form, "2147.48mn", takes 9.
        if (!ok) throw new ArgumentException($"Needs room for {AmountChars} characters.", nameof(destination));
        return n;
    }

    // ---- money ---------------------------------------------------------------------------

    public void IncrementMoney(int income, float delay)
    {
        int start = gc.currentMoney;
        // The balance changes before any animation, so code that reads it during the delay already
        // sees the new total. The sum is made in long because two ints could overflow before
        // ClampMoney sees them.
        gc.currentMoney = GameController.ClampMoney((long)start + income);
        var countUp = FreeCountUp();
        // Takes the change left after clamping rather than the requested income, so the counter
        // ends exactly on the stored balance.
        countUp.income = gc.currentMoney - start;
        countUp.startMoney = start;
        countUp.delay = delay;
        StartRoutine(countUp);
    }

    // Count-ups write the counter in start order each frame, so only the newest one that is
    // counting can be seen; older ones skip their writes, and an unchanged value keeps its text.
    // Payouts overlap (up to about 35 at once on a full board), so each one takes a count-up that
    // is not running and nothing is allocated per payout. The first payout makes room for a full
    // board's overlap at once; beyond it the pool doubles.
    private const int CountUpsAtFirst = 64;
    private readonly List<CountUp> countUpPool = new();
    private readonly char[] moneyChars = new char[AmountChars];
    /// <summary>
    /// The last serial handed out; a higher serial means a count-up that started later.
    /// </summary>
    private int countUps;
    /// <summary>
    /// Serial of the count-up that most recently came out of its delay. Those with a lower serial
    /// skip their writes.
    /// </summary>
    private int countingSerial;
    /// <summary>
    /// This amount, the label and its version record the last write by ShowMoney, so that it can
    /// tell when nothing has changed.
    /// </summary>
    private int shownAmount;
    private LabelText? shownLabel;
    private int shownVersion;

    /// <summary>
    /// Returns an idle count-up without marking it as taken, so the caller must start it before
    /// asking for another.
    /// </summary>
    private CountUp FreeCountUp()
    {
        for (int i = 0; i < countUpPool.Count; i++)
            if (!countUpPool[i].IsRunning) return countUpPool[i];
        // All busy: double the pool, so a rising payout rate soon stops allocating.
        int first = countUpPool.Count;
        // Adds 64 to an empty pool, then as many as it already holds: 0, 64, 128, 256. The old
        // count is the index of the first new entry, which is certain to be idle.
        for (int i = Math.Max(CountUpsAtFirst, first); i > 0; i--) countUpPool.Add(new CountUp(this));
        return countUpPool[first];
    }

    /// <summary>The counter's half-second count-up after its delay, eased by a quarter sine.</summary>
    private sealed class CountUp(UIController ui) : RestartableRoutine
    {
        public int income, startMoney;
        public float delay;
        /// <summary>
        /// Stage 0 takes a serial and waits, stage 1 begins counting, and stage 2 counts on each
        /// following step.
        /// </summary>
        private int serial, stage;
        private float t;

        /// <summary>
        /// Pooled objects are reused, so the stage has to go back to 0 or a second run would skip
        /// its delay.
        /// </summary>
        protected override void Begin() => stage = 0;

        /// <summary>
        /// Returning true asks to be resumed after the given wait; returning false ends the run and
        /// frees the object for the pool.
        /// </summary>
        protected override bool Step(out Wait wait)
        {
            wait = Wait.NextFrame;
            switch (stage)
            {
                case 0:
                    // The serial is taken before the delay, so it reflects the order of starting
                    // and not the order in which the delays end.
                    serial = ++ui.countUps;
                    wait = Wait.Seconds(delay);
                    stage = 1;
                    return true;
                case 1:
                    ui.countingSerial = serial;
                    t = 0f;
                    if (ui.totalMoneyTxt.IsAlive()) ui.totalMoneyTxt!.FontSize = 70f;
                    stage = 2;
                    break;
            }
            if (t < 1f)
            {
                // Doubling the frame time brings t to 1 after half a second.
                t += 2f * ui.World.Time.DeltaTime;
                // The sine rises fast and then levels off. From 200 with an income of 100, t = 0.5
                // gives sin 45° = 0.71 and the counter shows 270.
                float s = MathX.Clamp01(MathF.Sin(t * 90f * MathX.Deg2Rad));
                if (serial >= ui.countingSerial) ui.ShowMoney((int)(startMoney + income * s));
                return true;
            }
            if (!ui.totalMoneyTxt.IsAlive()) return false;
            ui.totalMoneyTxt!.FontSize = 60f;
            // The last counting step can overshoot t = 1 and float maths can round large sums, so
            // the exact total is written once more in whole numbers.
            if (serial >= ui.countingSerial) ui.ShowMoney(startMoney + income);
            return false;
        }
    }

    private void ShowMoney(int amount)
    {
        if (!totalMoneyTxt.IsAlive()) return;
        var label = totalMoneyTxt!.Label;
        // The amount alone is not enough: a replaced label or one whose version has moved on must
        // be written again even if the number is the same.
        if (amount == shownAmount && ReferenceEquals(label, shownLabel) && label.Version == shownVersion) return;
        shownAmount = amount;
        label.Set(moneyChars.AsSpan(0, FormatAmount(amount, moneyChars)));
        shownLabel = label;
        // Read after Set, so that this method's own write is not mistaken for a later change to
        // the label.
        shownVersion = label.Version;
    }

    // ---- panels ---------------------------------------------------------------------------

    private static bool Shown(SceneObject? o) => o.IsAlive() && o!.ActiveSelf;
    private static void Show(SceneObject? o, bool on)
    {
        if (o.IsAlive()) o!.SetActive(on);
    }

    /// <summary>
    /// The star count matters only when starsPanel is true; the score panel ignores it and starts
    /// no routine.
    /// </summary>
    public void ActivateLevelComplete(bool starsPanel, int stars)
    {
        if (Shown(hudPanel)) hudPanel!.SetActive(false);
        if (!starsPanel)
        {
            Show(levelCompleteScorePanel, true);
            return;
        }
        Show(levelCompleteStarsPanel, true);
        StartRoutine(UpdateLevelCompleteScreen(stars));
    }

    private IEnumerator<Wait> UpdateLevelCompleteScreen(int stars)
    {
        if (confettiBurst.IsAlive() && !ReduceMotion.IsOn) confettiBurst!.Play();
        yield return Wait.Seconds(0.5f);
        for (int i = 0; i < 3; i++)
        {
            // With stars = 2 the first two slots light up and the third pass ends the routine.
            // Zero lights none, and values above 3 light all three.
            if (stars < i + 1) yield break;
            // Child 1 of a slot is the filled star, as FrameBuilder orders them; child 0 is the
            // empty outline.
            endStarsHolder!.GetChild(i).GetChild(1).Object.SetActive(true);
            yield return Wait.Seconds(0.2f);
        }
    }

    public void ActivateGameOverPanel()
    {
        if (Shown(hudPanel)) hudPanel!.SetActive(false);
        Show(gameOverPanel, true);
    }

    /// <summary>
    /// The flag is never cleared here, so later calls do nothing and the button is offered once per
    /// controller.
    /// </summary>
    public void ActivateGuideButton()
    {
        if (hasGuideAppeared) return;
        hasGuideAppeared = true;
        Show(guideBtn, true);
        StartRoutine(DeactivateGuideButton(10f));
    }

    private IEnumerator<Wait> DeactivateGuideButton(float delay)
    {
        if (!Shown(guideBtn)) yield break;
        yield return Wait.Seconds(delay);
        guideBtn!.GetComponent<Animator>()?.Play("Zem_Guide_Close");
        // Leaves time for the closing clip, 0.45 seconds as FrameBuilder makes it, before the
        // object is switched off.
        yield return Wait.Seconds(0.5f);
        Show(guideBtn, false);
    }

    /// <summary>
    /// The event is raised last, so listeners find the start panel hidden and the right HUD
    /// showing.
    /// </summary>
    public void DeactivateStartPanel()
    {
        Show(startPanel, false);
        Show(manager.isBonus ? hudBonusPanel : hudPanel, true);
        onStartScreenDisabled.Invoke();
    }

    /// <summary>
    /// Without a start panel this returns before touching the HUD, which would otherwise vanish
    /// with nothing in its place.
    /// </summary>
    public void ActivateStartScreen()
    {
        if (!startPanel.IsAlive() || startPanel!.ActiveSelf) return;
        startPanel.SetActive(true);
        if (Shown(hudPanel)) hudPanel!.SetActive(false);
    }

    public void ActivateSettingsPanel()
    {
        if (Shown(startPanel)) startPanel!.SetActive(false);
        Show(sfxBtn, true);
        Show(settingsPanel, true);
    }

    /// <summary>
    /// Brings the start panel back whenever the scene has one, without asking whether it was open
    /// before the settings.
    /// </summary>
    public void DeactivateSettingsPanel()
    {
        if (startPanel.IsAlive() && !startPanel!.ActiveSelf) startPanel.SetActive(true);
        Show(settingsPanel, false);
    }

    public void ActivateFadeScreen() => Show(fadePanel, true);
    public void ActivateTotalMoneyPanel() => Show(totalMoneyPanel, true);
    public void OnVibrateButton() => manager.ToggleVibrations();
    public void OnSFXButton() => manager.ToggleSFX();
    public void CheckGDPR() { }
    public void ShowGDPR() { }

    // ---- praise texts -----------------------------------------------------------------------

    public void SpawnExpressionPositive()
    {
        // The holder is shared with floating cash, so a flying amount also holds back this text.
        if (expressionStaticHolder!.ChildCount > 0) return;
        var text = SpawnText(expressionTxtPositive!);
        text.Text = Pick(expressionTextsPositive);
        text.Color = expressionColors[World.Random.Range(0, expressionColors.Length - 1)];
    }

    public void SpawnExpressionNegative()
    {
        var text = SpawnText(expressionTxtPositive!);
        text.Text = Pick(expressionTextsNegative);
        text.Color = new Color(1, 0, 0, 1);
    }

    /// <summary>
    /// Perfect results in a row walk through the perfect texts. With four texts the indices run 0,
    /// 1, 2, 3 and then stay at 3, while a result that is not perfect resets the streak.
    /// </summary>
    public void SpawnStaticExpressionPositive(bool isPerfect)
    {
        var text = SpawnText(expressionStaticTxt!);
        if (isPerfect)
        {
            text.Text = expressionPerfectTexts[Math.Clamp(perfectCounter, 0, expressionPerfectTexts.Length - 1)];
            text.Color = expressionPerfectColors[Math.Clamp(perfectCounter, 0, expressionPerfectColors.Length - 1)];
            perfectCounter++;
            // Replaces the template's default appearance with the stronger one, so the name must
            // match the state FrameBuilder adds.
            text.GetComponentInParent<Animator>()?.Play("ExpStatic_AppearPerfect");
        }
        else
        {
            text.Text = Pick(expressionTextsPositive);
            text.Color = expressionColors[World.Random.Range(0, expressionColors.Length)];
            perfectCounter = 0;
        }
    }

    /// <summary>
    /// The copy is not tracked here; its own RemoveAfter, added to the template, takes it out of
    /// the holder again.
    /// </summary>
    private UIText SpawnText(SceneObject template)
    {
        var copy = template.Instantiate(expressionStaticHolder);
        copy.SetActive(true);
        return copy.GetComponentInChildren<UIText>()!;
    }

    /// <summary>
    /// The array must have at least one entry.
    /// </summary>
    private string Pick(string[] words) => words[World.Random.Range(0, words.Length)];

    // ---- floating cash ------------------------------------------------------------------------

    /// <summary>Positions are screen pixels (origin bottom-left), where screen UI lives.</summary>
    public Routine SpawnPositiveCash(int amount, Vector3 startPos, Vector3 endPos, float mult) =>
        StartRoutine(FlyCash(amount, startPos, endPos, mult, 9, null));

    public Routine SpawnNegativeCash(int amount, Vector3 startPos, Vector3 endPos) =>
        StartRoutine(FlyCash(amount, startPos, endPos, 2f, 2, new Color(1, 0, 0, 1)));

    /// <summary>
    /// One flight lasts 1 / mult seconds, so mult = 2 takes half a second; mult must be above zero
    /// or the loop does not end. Nothing is spawned when the holder already has more than
    /// maxChildren children, praise texts included.
    /// </summary>
    private IEnumerator<Wait> FlyCash(int amount, Vector3 startPos, Vector3 endPos, float mult, int maxChildren, Color? color)
    {
        if (expressionStaticHolder!.ChildCount > maxChildren) yield break;
        var copy = cashExpression!.Instantiate(expressionStaticHolder);
        copy.SetActive(true);
        var rect = copy.GetComponent<RectTransform>();
        var text = copy.GetComponentInChildren<UIText>();
        if (text is not null)
        {
            text.Text = amount.ToString(CultureInfo.InvariantCulture);
            if (color is { } c) text.Color = c;
        }
        float t = 0f;
        while (t < 1f)
        {
            // The copy may have been destroyed during the wait, so it is checked before it is
            // moved.
            if (!copy.IsAlive()) yield break;
            t += World.Time.DeltaTime * mult;
            float k = MathX.Clamp01(t);
            var p = startPos + (endPos - startPos) * k;
            if (rect is not null) rect.ScreenPosition = new Vector2(p.X, p.Y);
            // The size grows from 0.5 towards 1 in the first half, then runs from 0.75 down to 0
            // as the amount arrives.
            float scale = t < 0.5f ? 0.5f + (1.5f - 0.5f) * k : 1.5f * (1f - k);
            copy.Transform.LocalScale = new Vector3(scale, scale, scale);
            yield return Wait.NextFrame;
        }
        if (copy.IsAlive()) copy.DestroyNow();
    }
}
