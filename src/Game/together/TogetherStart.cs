/// <summary>
/// How a page of the running game asks for a game together in its place: the options it is started with (and
/// the call that joined, for a joiner), through the one start path every host uses.
/// </summary>
public sealed class TogetherStart
{
    private readonly Action<LaunchOptions, TogetherJoin.Call?> begin;

    public TogetherStart(Action<LaunchOptions, TogetherJoin.Call?> begin)
    {
        this.begin = begin;
    }

    public void Begin(LaunchOptions options, TogetherJoin.Call? joined = null) => begin(options, joined);
}
