using System;
using System.Numerics;

namespace Engine;

public enum ParticleShape { Sphere, Cone }

/// <summary>
/// A particle emitter simulated by the engine each frame (so headless runs see the particles).
/// A cycle lasts <see cref="Duration"/> seconds: it starts with <see cref="BurstCount"/>
/// particles and emits <see cref="Rate"/> per second; with <see cref="Loop"/> cycles repeat.
/// Particles live in a fixed array of <see cref="MaxParticles"/>; extra ones are dropped.
/// Random choices come from the world's seeded random numbers.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    public Color StartColor = Color.White;
    public float StartSize = 0.2f;
    /// <summary>Each particle's size is drawn from StartSize × (1 ± SizeVariation).</summary>
    public float SizeVariation = 0.25f;
    public float StartSpeed = 3f;
    public float SpeedVariation = 0.3f;
    public float Lifetime = 1f;
    /// <summary>Multiplier of the physics gravity (0: particles fly straight).</summary>
    public float Gravity;
    public int BurstCount;
    /// <summary>Particles per second while emitting.</summary>
    public float Rate = 10f;
    public float Duration = 1f;
    public bool Loop = true;
    public bool PlayOnAwake = true;
    public int MaxParticles = 100;
    /// <summary>Sphere: every direction. Cone: within <see cref="ConeAngle"/> degrees of the object's up axis.</summary>
    public ParticleShape Shape = ParticleShape.Sphere;
    public float ConeAngle = 25f;
    /// <summary>Particles start anywhere within this radius of the object.</summary>
    public float Radius;
    /// <summary>Alpha falls to 0 over each particle's life.</summary>
    public bool FadeOut = true;
    /// <summary>Size multiplier reached at the end of each particle's life.</summary>
    public float EndSize = 1f;
    /// <summary>Particles stay where they were emitted when the object moves (off: they move with it).</summary>
    public bool WorldSpace = true;

    private Particle[] particles = [];
    private int count;
    private bool playing;
    private bool emitting;
    private float cycleTime;
    private float emitDebt;

    public bool IsPlaying => playing;
    /// <summary>Still making new particles (false once a one-shot cycle ends or after Stop).</summary>
    public bool IsEmitting => playing && emitting;
    /// <summary>Playing or with particles still alive.</summary>
    public bool IsAlive => playing || count > 0;
    public int ParticleCount => count;
    /// <summary>The live particles, valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => cycleTime;

    public override void OnEnable()
    {
        if (PlayOnAwake && !playing) Play();
    }

    /// <summary>Starts a new cycle (its burst is emitted now). Does nothing while already playing.</summary>
    public void Play()
    {
        if (playing) return;
        EnsureCapacity();
        playing = true;
        emitting = true;
        cycleTime = 0f;
        emitDebt = 0f;
        Emit(BurstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitting = false;
        if (clear) count = 0;
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear() => count = 0;

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        var rng = World.Random;
        var origin = WorldSpace ? Transform.Position : Vector3.Zero;
        var rotation = WorldSpace ? Transform.Rotation : Quaternion.Identity;
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            ref var p = ref particles[count++];
            var dir = Shape == ParticleShape.Cone ? ConeDirection(rng) : SphereDirection(rng);
            dir = Vector3.Transform(dir, rotation);
            var offset = Radius > 0f ? SphereDirection(rng) * (Radius * MathF.Cbrt(rng.Value)) : Vector3.Zero;
            p.Position = origin + offset;
            p.Velocity = dir * (StartSpeed * (1f + SpeedVariation * rng.Range(-1f, 1f)));
            p.StartSize = StartSize * (1f + SizeVariation * rng.Range(-1f, 1f));
            p.Size = p.StartSize;
            p.Color = StartColor;
            p.Age = 0f;
            p.Lifetime = Lifetime;
        }
    }

    public override void OnUpdate() => Simulate(World.Time.DeltaTime);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var g = World.Physics.Gravity * Gravity;
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            float life = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + (EndSize - 1f) * life);
            p.Color.A = FadeOut ? StartColor.A * (1f - life) : StartColor.A;
            i++;
        }

        if (!playing) return;
        if (emitting)
        {
            cycleTime += dt;
            float active = dt;
            if (cycleTime >= Duration)
            {
                if (Loop && Duration > 0f)
                {
                    while (cycleTime >= Duration) cycleTime -= Duration;
                    Emit(BurstCount);
                }
                else
                {
                    active -= cycleTime - Duration;
                    cycleTime = Duration;
                    emitting = false;
                }
            }
            emitDebt += Rate * MathF.Max(active, 0f);
            int n = (int)emitDebt;
            emitDebt -= n;
            Emit(n);
        }
        if (!emitting && count == 0) playing = false;
    }

    private void EnsureCapacity()
    {
        int cap = Math.Max(0, MaxParticles);
        if (particles.Length == cap) return;
        var buffers = World.ParticleBuffers;
        var next = buffers.Rent(cap);
        count = Math.Min(count, cap);
        Array.Copy(particles, next, count);
        buffers.Return(particles);
        particles = next;
    }

    // The array goes to the next effect of its size; nothing is drawn or simulated past this.
    public override void OnDestroy()
    {
        World.ParticleBuffers.Return(particles);
        particles = [];
        count = 0;
    }

    private static Vector3 SphereDirection(Rng rng)
    {
        float z = rng.Range(-1f, 1f);
        float a = rng.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private Vector3 ConeDirection(Rng rng)
    {
        // Uniform over the spherical cap around +Y.
        float cosMax = MathF.Cos(ConeAngle * MathX.Deg2Rad);
        float y = rng.Range(cosMax, 1f);
        float a = rng.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        return new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
    }

    // A copy starts fresh rather than carrying the template's particles.
    protected internal override void OnCopied(Component source, CopyMap map)
    {
        particles = [];
        count = 0;
        playing = false;
        emitting = false;
    }
}
