/// <summary>
/// The program's standard output or error: a write that fails (a full disk, a closed pipe) is remembered and
/// the rest are dropped, so a failed write ends the run with one line and an exit code of its own, never a crash.
/// </summary>
public sealed class GuardedWriter(TextWriter inner) : TextWriter
{
    private volatile string? failure;

    /// <summary>Why the first write failed, or null while every write went through.</summary>
    public string? Failure => failure;

    public override System.Text.Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Guard(() => inner.Write(value));

    public override void Write(string? value) => Guard(() => inner.Write(value));

    public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));

    public override void Flush() => Guard(inner.Flush);

    private void Guard(Action write)
    {
        if (failure != null)
        {
            return;
        }

        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            failure = e.Message;
        }
    }
}
