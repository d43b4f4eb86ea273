namespace Stage;

/// <summary>
/// An ordered list of designer-configured calls plus listeners added by code. Invoking runs the calls in
/// order, then the listeners; one that throws is logged and the rest still run. Lists may change while
/// they run: the change applies from the next invoke.
/// </summary>
[Serializable]
public class CallbackList
{
    public List<Callback> calls = new();

    [NotStored]
    private List<Action>? listeners;

    public int Count => calls.Count + (listeners?.Count ?? 0);

    public void AddCall(object target, string method, object? argument = null) => calls.Add(new Callback(target, method, argument));

    public void AddListener(Action action) => (listeners ??= new List<Action>()).Add(action);

    /// <summary>Removes the most recently added equal listener.</summary>
    public void RemoveListener(Action action)
    {
        if (listeners == null)
        {
            return;
        }

        int index = listeners.LastIndexOf(action);
        if (index >= 0)
        {
            listeners.RemoveAt(index);
        }
    }

    public void RemoveAllListeners() => listeners?.Clear();

    public void Invoke()
    {
        if (calls.Count > 0)
        {
            foreach (var call in calls.ToArray())
            {
                Run(call.Invoke, call.target?.ToString() ?? "null");
            }
        }

        if (listeners is { Count: > 0 })
        {
            foreach (var listener in listeners.ToArray())
            {
                Run(listener, listener.Target is Component owner ? owner.ToString() : listener.Method.Name);
            }
        }
    }

    private static void Run(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
            Log.Error("Callback " + what + " threw " + inner.GetType().FullName + ": " + inner.Message);
        }
    }
}
