using System.Numerics;

namespace Stage;

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
}

/// <summary>
/// A simple particle emitter: bursts and continuous emission while playing, simulated on the CPU so any
/// renderer can draw <see cref="Particles"/>. Draws from the looks stream so effects never shift the game's.
/// </summary>
public sealed class ParticleEffect : Component, ITicking
{
    private float emitCarry;

    public Color Color { get; set; } = Color.White;

    public float StartSpeed { get; set; } = 2f;

    public float Lifetime { get; set; } = 0.8f;

    public float StartSize { get; set; } = 0.15f;

    public float Gravity { get; set; } = 4f;

    /// <summary>Particles per second while playing.</summary>
    public float RatePerSecond { get; set; }

    /// <summary>Seconds a play lasts (non-looping); 0 plays until stopped.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    public int MaxParticles { get; set; } = 256;

    public bool IsPlaying { get; private set; }

    public float PlayTime { get; private set; }

    /// <summary>Every particle ever emitted, bursts included.</summary>
    public int EmittedTotal { get; private set; }

    public int PlayCount { get; private set; }

    [NotStored]
    public readonly List<Particle> Particles = new();

    public void Play()
    {
        IsPlaying = true;
        PlayTime = 0f;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Emits <paramref name="count"/> particles at once.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
        {
            EmitOne();
        }
    }

    public void Tick()
    {
        float dt = Clock.DeltaTime;
        if (IsPlaying)
        {
            PlayTime += dt;
            emitCarry += RatePerSecond * dt;
            while (emitCarry >= 1f)
            {
                emitCarry -= 1f;
                EmitOne();
            }

            if (!Loop && Duration > 0f && PlayTime >= Duration)
            {
                IsPlaying = false;
            }
        }

        for (int i = Particles.Count - 1; i >= 0; i--)
        {
            var p = Particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                Particles.RemoveAt(i);
                continue;
            }

            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
            Particles[i] = p;
        }
    }

    private void EmitOne()
    {
        EmittedTotal++;
        if (Particles.Count >= MaxParticles)
        {
            return;
        }

        var dir = new Vector3(Rng.Looks.Value * 2 - 1, Rng.Looks.Value * 0.8f + 0.4f, Rng.Looks.Value * 2 - 1);
        Particles.Add(new Particle
        {
            Position = Transform.Position,
            Velocity = MathUtil.SafeNormalize(dir) * StartSpeed * (0.6f + 0.4f * Rng.Looks.Value),
            Lifetime = Lifetime * (0.7f + 0.3f * Rng.Looks.Value),
            Size = StartSize,
        });
    }
}
