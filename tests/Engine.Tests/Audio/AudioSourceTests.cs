/*
 * Tests AudioSource in a headless world: each test plays synthesised clips, steps the host through
 * frames, then checks the source's own state and, in most cases, the events in the world's audio
 * recording. Fixture supplies a fresh host and source, and the test that asked for them disposes
 * the host.
 */
using System.Linq;
using Xunit;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    private static (HeadlessHost host, AudioSource src) Fixture()
    {
        // The host comes first because the SceneObject names no world, so one has to be there
        // already to take it in.
        var host = HeadlessHost.WithScene(_ => { });
        var src = new SceneObject("Sfx").AddComponent<AudioSource>();
        return (host, src);
    }

    [Fact]
    public void A_clip_plays_for_its_length_divided_by_the_pitch()
    {
        var (host, src) = Fixture();
        // A deconstructed tuple can't be declared with using, so this second variable is what
        // disposes the host when the test ends.
        using var _ = host;
        src.Clip = AudioSynth.Tone("Ping", 880, 0.5f);
        src.Pitch = 2f;
        src.Volume = 0.4f;
        host.World.Time.TimeScale = 0f; // sound runs on real time
        src.Play();
        Assert.True(src.IsPlaying);
        // At pitch 2 the 0.5 s clip lasts 0.25 s. With frames of 1/60 s, 14 frames make 0.233 s,
        // still sounding, and 16 make 0.267 s, just over.
        host.Step(14);
        Assert.True(src.IsPlaying);
        host.Step(2);
        Assert.False(src.IsPlaying);

        var events = host.World.Audio.Recording.Events;
        Assert.Equal(AudioEventKind.Play, events[0].Kind);
        Assert.Equal(("Ping", 0.4f, 2f, false), (events[0].Clip, events[0].Volume, events[0].Pitch, events[0].Loop));
        Assert.Equal(AudioEventKind.Stop, events[^1].Kind);
        // The same voice on both events ties the stop to the sound that was started.
        Assert.Equal(events[0].Voice, events[^1].Voice);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped_and_live_volume_changes_reach_the_output()
    {
        var (host, src) = Fixture();
        using var _ = host;
        src.Clip = AudioSynth.Noise("Spray", 0.2f);
        src.Loop = true;
        src.Play();
        host.StepSeconds(1f);
        Assert.True(src.IsPlaying);
        // One second is five lengths of the clip, so the time has to wrap round instead of growing
        // to 1.
        Assert.InRange(src.Time, 0f, 0.2f);

        src.Volume = 0.1f;
        host.Step();
        // The new volume must arrive as a change to the running voice, with no second Play.
        Assert.Contains(host.World.Audio.Recording.Events, e => e.Kind == AudioEventKind.Change && e.Volume == 0.1f);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(AudioEventKind.Stop, host.World.Audio.Recording.Events[^1].Kind);
    }

    [Fact]
    public void Play_restarts_and_one_shots_layer_over_the_main_clip()
    {
        var (host, src) = Fixture();
        using var _ = host;
        var longClip = AudioSynth.Tone("Hum", 220, 2f);
        var shot = AudioSynth.Tone("Tick", 1200, 0.1f);
        src.Clip = longClip;
        src.Play();
        host.StepSeconds(0.5f);
        // Play on a sounding source ends the old voice, which gives the first of the three stops
        // counted below, and starts again from zero.
        src.Play();
        Assert.Equal(0f, src.Time);

        src.PlayOneShot(shot);
        src.PlayOneShot(shot);
        // 0.2 s outlasts both 0.1 s ticks but not the restarted 2 s hum, so IsPlaying still
        // answers for the main clip.
        host.StepSeconds(0.2f);
        Assert.True(src.IsPlaying);
        var rec = host.World.Audio.Recording;
        Assert.Equal(new[] { "Hum", "Hum", "Tick", "Tick" }, rec.PlayedClips());
        Assert.Equal(3, rec.Events.Count(e => e.Kind == AudioEventKind.Stop)); // the restart and both ticks
    }

    [Fact]
    public void No_clip_plays_nothing_and_disabling_the_object_stops_the_sound()
    {
        var (host, src) = Fixture();
        using var _ = host;
        src.Play();
        Assert.False(src.IsPlaying);
        Assert.Empty(host.World.Audio.Recording.Events);

        src.Clip = AudioSynth.Tone("Hum", 220, 2f);
        src.Play();
        src.Owner.SetActive(false);
        // No step lies between, so disabling the owner has to stop the sound at once.
        Assert.False(src.IsPlaying);
        Assert.Equal(AudioEventKind.Stop, host.World.Audio.Recording.Events[^1].Kind);
    }

    [Fact]
    public void A_missing_device_warns_once_and_leaves_play_silent_but_tracked()
    {
        var (host, src) = Fixture();
        using var _ = host;
        host.World.Audio.ReportNoDevice("no sound card");
        host.World.Audio.ReportNoDevice("no sound card");
        Assert.Equal(1, host.World.Log.Count("No audio device", LogLevel.Warning));
        Assert.False(host.World.Audio.DeviceAvailable);
        src.Clip = AudioSynth.Tone("Ping", 880, 0.1f);
        src.Play();
        // Without a device the source still keeps time: the 0.1 s clip counts as playing now and
        // as finished 0.2 s later.
        Assert.True(src.IsPlaying);
        host.StepSeconds(0.2f);
        Assert.False(src.IsPlaying);
    }
}
