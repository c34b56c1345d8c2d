using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Game.Frame;

namespace Game.Circuit;

/// <summary>
/// The HUD's money-per-second estimate. Sockets register the parts docked in them; once a
/// second the rate is worked out from how often pulses pass on the battery loops, what the lit
/// lamps earn per lighting and which transformers are active. Display only: lamps pay by themselves.
/// </summary>
public sealed class IncomeRateCalculator : Behaviour
{
    /// <summary>The running world's IncomeRateCalculator.</summary>
    public static IncomeRateCalculator Instance => World.Current.Controllers.Get<IncomeRateCalculator>();

    public List<QX_Part> activeSlottedParts = new();
    public List<float> shotTimes = new();
    private float averageIncomePerSecond;
    private int totalIncome;
    private Routine? incomeRoutine;
    private int shownRate = -1;
    private readonly char[] rateChars = new char[UIController.AmountChars + 2];

    /// <summary>The displayed rate in money per second, to one decimal.</summary>
    public float AverageIncomePerSecond => averageIncomePerSecond;

    public override void OnCreate() => World.Controllers.Register(this);

    public override void OnStart()
    {
        UpdateIncome();
        incomeRoutine = StartRoutine(_IncomePerSecond());
    }

    /// <summary>Registers a docked part once.</summary>
    public void AddSlot(QX_Part _part)
    {
        if (!activeSlottedParts.Contains(_part)) activeSlottedParts.Add(_part);
    }

    public void RemoveSlot(QX_Part _part) => activeSlottedParts.Remove(_part);

    private IEnumerator<Wait> _IncomePerSecond()
    {
        while (true)
        {
            ShowRate();
            yield return Wait.Seconds(1f);
            UpdateIncome();
        }
    }

    private void ShowRate()
    {
        int n = (int)averageIncomePerSecond;
        var text = UIController.Instance.incomeRateTxt;
        // The text only changes with the whole number, so an unchanged rate makes no new string.
        if (!text.IsAlive() || (n == shownRate && text!.Label.Length > 0)) return;
        shownRate = n;
        int length = UIController.FormatAmount(n, rateChars);
        "/s".CopyTo(rateChars.AsSpan(length));
        text!.SetText(rateChars.AsSpan(0, length + 2));
    }

    /// <summary>
    /// rate = (2 + the active transformers' bonuses) × Σ 1 / travel time per shot of the batteries
    /// × Σ income of the lit lamps, to one decimal. With nothing registered the last rate stays.
    /// </summary>
    public void UpdateIncome()
    {
        if (activeSlottedParts.Count == 0) return;
        totalIncome = 0;
        shotTimes.Clear();
        float boost = 1f;
        for (int i = 0; i < activeSlottedParts.Count; i++)
        {
            var part = activeSlottedParts[i];
            if (!part.IsAlive())
            {
                // One gone part is dropped per update; the scan ends with it.
                activeSlottedParts.RemoveAt(i);
                break;
            }
            switch (part.type)
            {
                case QX_Part.QX_PartType.Battery:
                    var path = part.attachedCircuitSlot.IsAlive() ? part.attachedCircuitSlot!.electricPath : null;
                    if (path.IsAlive()) shotTimes.Add(path!.travelTimePerShot);
                    break;
                case QX_Part.QX_PartType.Lamp:
                    if (part.canEmit) totalIncome += part.currentIncomeRate;
                    break;
                case QX_Part.QX_PartType.Transformer:
                    if (part.isTransformerActive) boost += CircuitTuning.TransformerIncomeBonus.At(part.partLevel);
                    break;
            }
        }
        if (shotTimes.Count == 0)
        {
            averageIncomePerSecond = 0f;
            return;
        }
        float factor = boost + 1f;
        float sumTimes = 0f, sumRecip = 0f;
        for (int i = 0; i < shotTimes.Count; i++)
        {
            sumTimes += shotTimes[i];
            sumRecip += 1f / shotTimes[i];
        }
        var log = World.Log;
        log.Info("Sum of times - ", sumTimes, CultureInfo.CurrentCulture);
        log.Info("Sum of reciprocals - ", sumRecip, CultureInfo.CurrentCulture);
        averageIncomePerSecond = factor * (sumRecip * totalIncome);
        averageIncomePerSecond = (float)Math.Round((double)averageIncomePerSecond, 1, MidpointRounding.ToEven);
    }
}
