namespace QuilloToolkit.EasyGame;

/// <summary>Lists of actions as the event bus and the store keep them: run in the order added.</summary>
internal static class ActionLists
{
    public static void Add<TKey>(Dictionary<TKey, List<Action>> lists, TKey key, Action action) where TKey : notnull
    {
        if (!lists.TryGetValue(key, out var actions))
        {
            actions = new List<Action>();
            lists.Add(key, actions);
        }

        actions.Add(action);
    }

    /// <summary>Removes the most recently added action equal to <paramref name="action"/> (same owner and method).</summary>
    public static void RemoveLast<TKey>(Dictionary<TKey, List<Action>> lists, TKey key, Action action) where TKey : notnull
    {
        if (!lists.TryGetValue(key, out var actions))
        {
            return;
        }

        int index = actions.LastIndexOf(action);
        if (index >= 0)
        {
            actions.RemoveAt(index);
        }
    }
}
