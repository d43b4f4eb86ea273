/// <summary>Commands waiting for their step, taken in step order and, within a step, in the order they came.</summary>
public sealed class CommandQueue
{
    private readonly List<GameCommand> waiting = new();
    private int next;

    public int Count => waiting.Count - next;

    public void Add(GameCommand command)
    {
        // Usually the newest is the latest; search from the end so same-step commands keep their order.
        int i = waiting.Count;
        while (i > next && waiting[i - 1].Step > command.Step)
        {
            i--;
        }

        waiting.Insert(i, command);
    }

    /// <summary>The first command due at or before <paramref name="step"/>, taken off the queue.</summary>
    public bool TryTake(int step, out GameCommand command)
    {
        if (next < waiting.Count && waiting[next].Step <= step)
        {
            command = waiting[next++];
            if (next == waiting.Count)
            {
                Clear();
            }

            return true;
        }

        command = default;
        return false;
    }

    /// <summary>The taps still waiting for their step, oldest first.</summary>
    public void CopyTaps(List<GameCommand> into)
    {
        into.Clear();
        for (int i = next; i < waiting.Count; i++)
        {
            if (waiting[i].Kind == CommandKind.Tap)
            {
                into.Add(waiting[i]);
            }
        }
    }

    public void Clear()
    {
        waiting.Clear();
        next = 0;
    }
}
