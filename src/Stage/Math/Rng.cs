using System.Numerics;

namespace Stage;

/// <summary>
/// The random numbers of the process, in named streams seeded together. The static draws take from
/// <see cref="Gameplay"/>, so everything that decides an outcome stays on it; looks and sound draw from
/// <see cref="Looks"/>, so a sound played or a particle emitted never changes what a rival decides.
/// </summary>
public static class Rng
{
    // Until a run seeds them, the streams differ from process to process.
#pragma warning disable RS0030
    static Rng() => Seed(Environment.TickCount);
#pragma warning restore RS0030

    /// <summary>Computer players and anything else that changes how a game ends.</summary>
    public static RandomStream Gameplay { get; } = new("gameplay", 0);

    /// <summary>Pitch, particles, confetti, shake: draws that only change what is seen and heard.</summary>
    public static RandomStream Looks { get; } = new("looks", 0);

    /// <summary>A float in [0, 1] from the gameplay stream, both ends included.</summary>
    public static float Value => Gameplay.Value;

    public static Vector3 InsideUnitSphere => Gameplay.InsideUnitSphere;

    /// <summary>Seeds every stream from <paramref name="seed"/>, each differently.</summary>
    public static void Seed(int seed)
    {
        Gameplay.Seed(seed);
        Looks.Seed(Derive(seed, Looks.Name));
    }

    /// <summary>An integer in [min, max) from the gameplay stream; min when the range is empty.</summary>
    public static int Range(int min, int max) => Gameplay.Range(min, max);

    /// <summary>A float in [min, max] from the gameplay stream, both ends included.</summary>
    public static float Range(float min, float max) => Gameplay.Range(min, max);

    public static uint NextUInt() => Gameplay.NextUInt();

    /// <summary>A seed for a stream of its own, fixed by the run's seed and the stream's name.</summary>
    public static int Derive(int seed, string name)
    {
        uint h = 2166136261;
        foreach (char c in name)
        {
            h = (h ^ c) * 16777619;
        }

        return unchecked((int)(h ^ (uint)seed * 0x9E3779B1u));
    }
}
