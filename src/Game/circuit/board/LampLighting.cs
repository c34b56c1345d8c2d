using System.Collections.Generic;
using System.Globalization;
using Engine;
using Game.Frame;

namespace Game.Circuit;

/// <summary>
/// A lamp's lighting and payouts, run for its <see cref="QX_Part"/> and kept in the part's own
/// fields (<c>isEmitting</c>, <c>canEmit</c>, the routine handles): each pulse lights the lamp
/// for one more second and pays its income at once; a payout cycle pays again every 2 s while
/// the lamp stays lit; a dark lamp still counts as earning for a level-dependent grace time.
/// </summary>
internal sealed class LampLighting
{
    private readonly QX_Part part;

    // A lit lamp is lit again by every pulse, several times a second on a busy board. Its dark
    // timer and payout cycle therefore keep running and start their count afresh instead of
    // being replaced by new routines: the timing is the same, and lighting allocates nothing.
    private float stopLampElapsed;
    private float stopLampDuration;
    private long stopLampFrom;
    private double nextPayoutAt;
    private int shownIncome = int.MinValue;

    public LampLighting(QX_Part part) => this.part = part;

    public QX_Part Part => part;

    private World World => part.World;

    public void PaintBulbs(Material source)
    {
        var c = source.GetColor(Material.BaseColor);
        var bulbs = part.lampBulbMesh;
        for (int i = 0; i < bulbs.Length; i++) bulbs[i].Material.SetColor(Material.BaseColor, c);
    }

    public void SetIllumination(bool isEnabled)
    {
        if (!isEnabled) return;
        PaintBulbs(part.lampLitMat);
        part.isEmitting = true;
        part.StopRoutine(part.emitResetter);
        part.canEmit = true;
        part.GenerateIncome();
        if (part.stopLamp is { IsRunning: true }) RestartStopLamp(LampDarkAfter);
        else part.stopLamp = part.StartRoutine(_StopLamp(LampDarkAfter));
    }

    /// <summary>Seconds a lamp stays lit after its last lighting.</summary>
    private const float LampDarkAfter = 1f;
    /// <summary>Seconds between two payouts of one lighting cycle.</summary>
    private const double PayoutInterval = 2.0;

    public void GenerateIncome()
    {
        part.currentIncomeRate = part.maxIncomeRate = part.CalculateIncomeRate();
        if (part.incomeFXTxt.IsAlive() && shownIncome != part.currentIncomeRate)
        {
            shownIncome = part.currentIncomeRate;
            part.incomeFXTxt!.Text = "+" + part.currentIncomeRate.ToString(CultureInfo.InvariantCulture);
        }
        LevelGlow()?.Play();
        part.canGenerateIncome = true;
        // One payout routine per lamp; a new lighting starts its cycle again: pay now, the next in 2 s.
        if (part.incomeLoop is { IsRunning: true }) BeginPayout();
        else part.incomeLoop = part.StartRoutine(_GenerateIncome());
    }

    private ParticleEffect? LevelGlow()
    {
        if (part.type != QX_Part.QX_PartType.Lamp || part.lampLevels.Length < part.partLevel) return null;
        return part.CurrentVisual.GetComponentInChildren<ParticleEffect>(includeInactive: true);
    }

    /// <summary>Shows the floating income and pays once; the next payout is due 2 s later.</summary>
    private void BeginPayout()
    {
        var holder = part.incomeFXHolder;
        if (holder.IsAlive())
        {
            holder!.SetActive(true);
            holder.GetComponent<Animator>()?.Play("IncomeTxt_Fade");
        }
        UIController.Instance.IncrementMoney(part.currentIncomeRate, 0f);
        nextPayoutAt = World.Time.GameTimeExact + PayoutInterval;
    }

    private IEnumerator<Wait> _GenerateIncome()
    {
        if (!part.canGenerateIncome) yield break;
        BeginPayout();
        while (true)
        {
            yield return Wait.NextFrame;
            // The same tolerance as the engine's timed waits, so the payout lands on the same frame.
            if (World.Time.GameTimeExact + 1e-6 < nextPayoutAt) continue;
            if (!part.canGenerateIncome) yield break;
            UIController.Instance.IncrementMoney(part.currentIncomeRate, 0f);
            nextPayoutAt = World.Time.GameTimeExact + PayoutInterval;
        }
    }

    private void RestartStopLamp(float duration)
    {
        stopLampElapsed = 0f;
        stopLampDuration = duration;
        stopLampFrom = World.Time.FrameCount;
    }

    private IEnumerator<Wait> _StopLamp(float duration)
    {
        RestartStopLamp(duration);
        while (stopLampElapsed < stopLampDuration)
        {
            yield return Wait.NextFrame;
            // A relighting in this frame counts from the next frame, as a routine started now would.
            if (World.Time.FrameCount > stopLampFrom) stopLampElapsed += World.Time.DeltaTime;
        }
        if (part.incomeFXHolder.IsAlive()) part.incomeFXHolder!.SetActive(false);
        PaintBulbs(part.lampUnlitMat);
        part.isEmitting = false;
        if (part.canEmit) part.emitResetter = part.StartRoutine(RevokeCanEmit());
        part.canGenerateIncome = false;
        part.StopRoutine(part.incomeLoop);
        var glow = LevelGlow();
        if (glow is not null)
        {
            glow.Clear();
            glow.Stop();
        }
    }

    /// <summary>A dark lamp keeps counting as earning for 5 s at level 1 down to 1 s at level 10.</summary>
    private IEnumerator<Wait> RevokeCanEmit()
    {
        float duration = CircuitTuning.LampGraceSeconds(part.partLevel);
        float t = 0f;
        while (t < duration)
        {
            yield return Wait.NextFrame;
            t += World.Time.DeltaTime;
        }
        part.canEmit = false;
        World.Log.Info("Lamp emmitance stopped");
    }
}
