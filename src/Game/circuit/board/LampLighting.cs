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

    // A lit lamp is lit again by every pulse, several times a second on a busy board, and a
    // dark one on every lap of a slow wire: its three timed works are restartable routines,
    // started afresh at each lighting without allocating.
    private readonly FrameTimer stopLampRoutine;
    private readonly PayoutRoutine payoutRoutine;
    private readonly FrameTimer graceRoutine;
    private double nextPayoutAt;
    private int shownIncome = int.MinValue;

    public LampLighting(QX_Part part)
    {
        this.part = part;
        stopLampRoutine = new FrameTimer(this, PutOut);
        payoutRoutine = new PayoutRoutine(this);
        graceRoutine = new FrameTimer(this, EndGrace);
    }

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
        part.StopRoutine(part.stopLamp);
        part.stopLamp = part.StartRoutine(_StopLamp(LampDarkAfter));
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
        // One payout routine per lamp; a new lighting starts it again: pay now, the next in 2 s.
        part.StopRoutine(part.incomeLoop);
        part.incomeLoop = part.StartRoutine(_GenerateIncome());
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

    private PayoutRoutine _GenerateIncome() => payoutRoutine;

    /// <summary>Shows the income and pays at once, then again every 2 s while the lamp stays lit.</summary>
    private sealed class PayoutRoutine(LampLighting lamp) : RestartableRoutine
    {
        private bool begun;

        protected override void Begin() => begun = false;

        protected override bool Step(out Wait wait)
        {
            wait = Wait.NextFrame;
            var part = lamp.part;
            if (!begun)
            {
                begun = true;
                if (!part.canGenerateIncome) return false;
                lamp.BeginPayout();
                return true;
            }
            // The same tolerance as the engine's timed waits, so the payout lands on the same frame.
            var time = lamp.World.Time;
            if (time.GameTimeExact + 1e-6 < lamp.nextPayoutAt) return true;
            if (!part.canGenerateIncome) return false;
            UIController.Instance.IncrementMoney(part.currentIncomeRate, 0f);
            lamp.nextPayoutAt = time.GameTimeExact + PayoutInterval;
            return true;
        }
    }

    private FrameTimer _StopLamp(float duration)
    {
        stopLampRoutine.duration = duration;
        return stopLampRoutine;
    }

    /// <summary>Counts the frames' time to <see cref="duration"/>, then runs its action once.</summary>
    private sealed class FrameTimer(LampLighting lamp, System.Action done) : RestartableRoutine
    {
        public float duration;
        private float t;
        private bool begun;

        protected override void Begin()
        {
            t = 0f;
            begun = false;
        }

        protected override bool Step(out Wait wait)
        {
            wait = Wait.NextFrame;
            if (begun) t += lamp.World.Time.DeltaTime;
            begun = true;
            if (t < duration) return true;
            done();
            return false;
        }
    }

    private void PutOut()
    {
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
    private FrameTimer RevokeCanEmit()
    {
        graceRoutine.duration = CircuitTuning.LampGraceSeconds(part.partLevel);
        return graceRoutine;
    }

    private void EndGrace()
    {
        part.canEmit = false;
        World.Log.Info("Lamp emmitance stopped");
    }
}
