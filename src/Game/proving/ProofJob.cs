/// <summary>
/// A proof running apart from the editor (another process, in a window's host), read by the editor every
/// frame. The runner writes, the editor reads; every field is written before <see cref="Finished"/> is set.
/// </summary>
public sealed class ProofJob
{
    private volatile int done;
    private volatile int total;
    private volatile bool finished;

    public int Done { get => done; set => done = value; }

    public int Total { get => total; set => total = value; }

    public bool Finished { get => finished; set => finished = value; }

    public bool Proven { get; set; }

    /// <summary>What the proof showed, one line per difficulty; or why it could not be run.</summary>
    public string Summary { get; set; } = string.Empty;

    public bool Cancelled { get; set; }

    /// <summary>Stops the proof; it finishes soon after, cancelled.</summary>
    public Action Cancel { get; set; } = () => { };
}
