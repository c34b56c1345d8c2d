/*
 * Checks that haptic calls are recorded in World.Haptics and turned into motor commands for a
 * gamepad. The recording test reads h.Calls; the rumble test attaches a Pad, a sink that only logs
 * what it is told, and reads the last command sent. Bad input must end in a warning rather than an
 * exception.
 */
using System.Collections.Generic;
using Xunit;

namespace Engine.Tests.Haptics;

public class HapticsTests
{
    private sealed class Pad : IRumbleSink
    {
        public readonly List<(float low, float high, float seconds)> Rumbles = new();
        public int Stops;
        public void Rumble(float lowMotor, float highMotor, float seconds) => Rumbles.Add((lowMotor, highMotor, seconds));
        public void Stop() => Stops++;
    }

    /// <summary>
    /// A full hit at 0 s and a weaker hum from 0.1 s lasting 0.4 s, so the pattern ends at 0.5 s.
    /// </summary>
    private const string Ahap = """
        { "Version": 1.0, "Pattern": [
          { "Event": { "Time": 0.0, "EventType": "HapticTransient",
              "EventParameters": [ { "ParameterID": "HapticIntensity", "ParameterValue": 1.0 } ] } },
          { "Event": { "Time": 0.1, "EventType": "HapticContinuous", "EventDuration": 0.4,
              "EventParameters": [ { "ParameterID": "HapticIntensity", "ParameterValue": 0.5 },
                                   { "ParameterID": "HapticSharpness", "ParameterValue": 0.2 } ] } } ] }
        """;

    [Fact]
    public void Every_call_is_recorded_in_order_with_its_arguments_and_frame()
    {
        using var host = HeadlessHost.WithScene(_ => { });
        var h = host.World.Haptics;
        host.Step(3);
        h.PlayPreset(HapticPreset.LightImpact);
        h.PlayTransient(0.5f, 1f);
        h.PlayPattern(Ahap);
        h.PlayContinuous(0.3f, 0.4f, 2f, owner: "manager");
        h.UpdateContinuous(0.6f, 0.1f);
        h.PlayTransientPattern(0.5f, 0.25f);
        h.StopAllPatterns();

        Assert.Equal(
            new[] { HapticCallKind.Preset, HapticCallKind.Transient, HapticCallKind.Pattern, HapticCallKind.Continuous,
                    HapticCallKind.UpdateContinuous, HapticCallKind.TransientPattern, HapticCallKind.StopAll },
            System.Linq.Enumerable.Select(h.Calls, c => c.Kind));
        // The three steps came before the calls, so a recorder that left the frame at 0 would be
        // noticed.
        Assert.All(h.Calls, c => Assert.Equal(3, c.Frame));
        Assert.Equal(HapticPreset.LightImpact, h.Calls[0].Preset);
        Assert.Equal((0.5f, 1f), (h.Calls[1].Intensity, h.Calls[1].Sharpness));
        Assert.Same(Ahap, h.Calls[2].Pattern);
        Assert.Equal((0.3f, 0.4f, 2f, (object?)"manager"), (h.Calls[3].Intensity, h.Calls[3].Sharpness, h.Calls[3].Duration, h.Calls[3].Owner));
        Assert.Single(h.CallsOf(HapticCallKind.StopAll));
    }

    [Fact]
    public void Calls_become_rumble_on_a_connected_pad()
    {
        using var host = HeadlessHost.WithScene(_ => { });
        var h = host.World.Haptics;
        var pad = new Pad();
        h.Rumble = pad;

        h.PlayTransient(1f, 0.25f);
        // Sharpness splits the intensity between the motors: low gets 1 × (1 − 0.25), high gets 1
        // × 0.25. The hit lasts 0.05 s.
        Assert.Equal((0.75f, 0.25f, 0.05f), pad.Rumbles[^1]);

        h.PlayContinuous(0.8f, 0.5f, 1f);
        Assert.True(h.ContinuousActive);
        host.StepSeconds(0.5f);
        h.UpdateContinuous(0.4f, 0f);
        var (low, high, left) = pad.Rumbles[^1];
        Assert.Equal((0.4f, 0f), (low, high));
        // An update sends only the time left, about 1 − 0.5 s; the range allows for whole frames.
        Assert.InRange(left, 0.45f, 0.52f);

        h.StopAllPatterns();
        Assert.Equal(1, pad.Stops);
        Assert.False(h.ContinuousActive);
        int n = pad.Rumbles.Count;
        h.UpdateContinuous(1f, 1f);
        // After a stop there is nothing to update, so no command reaches the pad.
        Assert.Equal(n, pad.Rumbles.Count);

        h.PlayPattern(Ahap);
        var p = pad.Rumbles[^1];
        // The length runs to the end of the last event, 0.1 + 0.4 s.
        Assert.Equal(0.5f, p.seconds, 4);
        Assert.True(p.low > p.high);

        h.PlayPreset(HapticPreset.None);
        // The one extra command is the pattern's; the None preset sends nothing.
        Assert.Equal(n + 1, pad.Rumbles.Count);
    }

    [Fact]
    public void Bad_input_is_recorded_or_refused_with_a_warning_not_an_exception()
    {
        using var host = HeadlessHost.WithScene(_ => { });
        var h = host.World.Haptics;
        h.PlayPattern("not json");
        h.PlayPreset((HapticPreset)42);
        // The unreadable pattern is recorded with its text, while the undefined preset value is
        // not recorded at all. Both warn.
        var call = Assert.Single(h.Calls);
        Assert.Equal(HapticCallKind.Pattern, call.Kind);
        Assert.Equal("not json", call.Pattern);
        // The first letter is left out so that the text matches both "Haptic" and "haptic".
        Assert.Equal(2, host.World.Log.Count("aptic", LogLevel.Warning));
    }
}
