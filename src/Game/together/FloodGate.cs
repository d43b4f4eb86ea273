using System.Diagnostics;
using System.Net;

/// <summary>
/// How much one address may send: a bucket of messages that refills at <see cref="PerSecond"/>. What comes past
/// it is dropped, with one warning a second, so a flood from one peer costs the others nothing but the reading.
/// </summary>
public sealed class FloodGate
{
    private readonly Dictionary<IPAddress, Bucket> buckets = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();

    /// <summary>Messages a second: far above a headless game's honest rate, which sends a few every step.</summary>
    public int PerSecond { get; init; } = 2000;

    public int Burst { get; init; } = 4000;

    /// <summary>Whether a message from <paramref name="address"/> may be read; <paramref name="warn"/> once a second when not.</summary>
    public bool Admit(IPAddress address, out bool warn)
    {
        double now = clock.Elapsed.TotalSeconds;
        if (!buckets.TryGetValue(address, out var bucket))
        {
            bucket = new Bucket { Tokens = Burst, At = now, WarnedAt = double.NegativeInfinity };
            buckets[address] = bucket;
        }

        bucket.Tokens = Math.Min(Burst, bucket.Tokens + (now - bucket.At) * PerSecond);
        bucket.At = now;
        warn = false;
        if (bucket.Tokens >= 1)
        {
            bucket.Tokens--;
            return true;
        }

        bucket.Dropped++;
        if (now - bucket.WarnedAt >= 1.0)
        {
            bucket.WarnedAt = now;
            warn = true;
        }

        return false;
    }

    /// <summary>Messages dropped from <paramref name="address"/> so far.</summary>
    public long Dropped(IPAddress address) => buckets.TryGetValue(address, out var b) ? b.Dropped : 0;

    private sealed class Bucket
    {
        public double Tokens;
        public double At;
        public double WarnedAt;
        public long Dropped;
    }
}
