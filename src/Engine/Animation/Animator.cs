using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Plays named states (procedural clips) on its object. <see cref="Play"/> starts a state from
/// the beginning; properties the previous state drove go back to the rest pose first. The rest
/// pose (scale, position, alphas) is taken when the first state plays.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly List<AnimationClip> states = new();
    private readonly List<IColorTarget> colorTargets = new();
    private readonly List<float> restAlphas = new();
    private AnimationClip? current;
    private float time;
    private bool playing;
    private bool restTaken;
    private Vector3 restScale, restPosition;
    private Vector2 restAnchored;
    private RectTransform? rect;

    /// <summary>State played when the animator first runs; null waits for <see cref="Play"/>.</summary>
    public string? DefaultState;
    /// <summary>Playback speed multiplier (scaled game time).</summary>
    public float Speed = 1f;

    public IReadOnlyList<AnimationClip> States => states;
    /// <summary>Name of the state playing or last played; null before any.</summary>
    public string? CurrentState => current?.Name;
    /// <summary>A state is running (false after a one-shot state reached its end, or after Stop).</summary>
    public bool IsPlaying => playing;
    /// <summary>Time in the state over its duration; counts loops past 1, stays at 1 when a one-shot ends.</summary>
    public float NormalizedTime => current is null ? 0f : time / current.Duration;

    /// <summary>Adds (or replaces) a state named after the clip.</summary>
    public Animator AddState(AnimationClip clip)
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i].Name == clip.Name) { states[i] = clip; return this; }
        states.Add(clip);
        return this;
    }

    public bool HasState(string name) => Find(name) is not null;

    public override void OnStart()
    {
        if (DefaultState is not null && current is null) Play(DefaultState);
    }

    /// <summary>Plays a state from its start. An unknown name logs a warning and changes nothing.</summary>
    public void Play(string name)
    {
        var clip = Find(name);
        if (clip is null)
        {
            World.Log.Warning($"Animator on '{Owner.Name}' has no state '{name}'.");
            return;
        }
        TakeRest();
        if (current is not null) Restore(current);
        current = clip;
        time = 0f;
        playing = true;
        Apply();
    }

    /// <summary>Halts the state where it is.</summary>
    public void Stop() => playing = false;

    public override void OnUpdate()
    {
        if (!playing || current is null) return;
        time += World.Time.DeltaTime * Speed;
        if (!current.Loop && time >= current.Duration)
        {
            time = current.Duration;
            playing = false;
        }
        Apply();
    }

    private AnimationClip? Find(string name)
    {
        foreach (var s in states) if (s.Name == name) return s;
        return null;
    }

    private void Apply()
    {
        var clip = current!;
        float t = clip.Loop ? (time % clip.Duration) / clip.Duration : time / clip.Duration;
        var tracks = clip.Tracks;
        Vector3 scale = Vector3.One, offset = Vector3.Zero;
        float alpha = 1f;
        bool hasScale = false, hasOffset = false, hasAlpha = false;
        for (int i = 0; i < tracks.Count; i++)
        {
            var tr = tracks[i];
            var v = tr.Evaluate(t);
            switch (tr.Property)
            {
                case AnimProperty.Scale: scale *= v; hasScale = true; break;
                case AnimProperty.Offset: offset += v; hasOffset = true; break;
                case AnimProperty.Alpha: alpha *= v.X; hasAlpha = true; break;
            }
        }
        if (hasScale) Transform.LocalScale = restScale * scale;
        if (hasOffset) SetOffset(offset);
        if (hasAlpha) SetAlpha(alpha);
    }

    private void Restore(AnimationClip clip)
    {
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var tr = tracks[i];
            switch (tr.Property)
            {
                case AnimProperty.Scale: Transform.LocalScale = restScale; break;
                case AnimProperty.Offset: SetOffset(Vector3.Zero); break;
                case AnimProperty.Alpha: SetAlpha(1f); break;
            }
        }
    }

    private void SetOffset(Vector3 offset)
    {
        if (rect is not null) rect.AnchoredPosition = restAnchored + new Vector2(offset.X, offset.Y);
        else Transform.LocalPosition = restPosition + offset;
    }

    private void SetAlpha(float a)
    {
        for (int i = 0; i < colorTargets.Count; i++)
        {
            var c = colorTargets[i].Color;
            c.A = restAlphas[i] * a;
            colorTargets[i].Color = c;
        }
    }

    private void TakeRest()
    {
        if (restTaken) return;
        restTaken = true;
        restScale = Transform.LocalScale;
        restPosition = Transform.LocalPosition;
        rect = GetComponent<RectTransform>();
        if (rect is not null) restAnchored = rect.AnchoredPosition;
        GetComponentsInChildren(colorTargets, includeInactive: true);
        foreach (var c in colorTargets) restAlphas.Add(c.Color.A);
    }

    // A copy takes its own rest pose and colour targets.
    protected internal override void OnCopied(Component source, CopyMap map)
    {
        colorTargets.Clear();
        restAlphas.Clear();
        restTaken = false;
        rect = null;
        current = null;
        playing = false;
        time = 0f;
    }
}
