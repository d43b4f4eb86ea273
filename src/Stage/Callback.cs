/*
 * Calls a method by name through reflection. Invoke skips a null or destroyed target, has Resolve
 * search the target's type, and logs a warning if nothing fits. An exception from the called
 * method leaves Invoke wrapped in a TargetInvocationException, which CallbackList unwraps for its
 * log.
 */
using System.Reflection;

namespace Stage;

/// <summary>One designer-configured call: a target object or component, a method name and an optional argument.</summary>
[Serializable]
public sealed class Callback
{
    public object? target;
    public string method = string.Empty;
    public object? argument;

    [NotStored]
    private MethodInfo? cached;

    public Callback()
    {
    }

    public Callback(object target, string method, object? argument = null)
    {
        this.target = target;
        this.method = method;
        this.argument = argument;
    }

    public void Invoke()
    {
        if (target == null || (target is Component c && c.IsDestroyed) || (target is SceneObject o && o.IsDestroyed))
        {
            return;
        }

        // A method once found is reused; a failed search is repeated, with its warning, on the
        // next call.
        cached ??= Resolve();
        if (cached == null)
        {
            Log.Warning("Callback target " + target + " has no method " + method + " taking " + (argument?.GetType().Name ?? "nothing") + ".");
            return;
        }

        cached.Invoke(target, cached.GetParameters().Length == 0 ? null : new[] { argument });
    }

    private MethodInfo? Resolve()
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in target!.GetType().GetMethods(flags))
        {
            if (m.Name != method)
            {
                continue;
            }

            var parameters = m.GetParameters();
            // A null argument matches only a method without parameters.
            if (argument == null && parameters.Length == 0)
            {
                return m;
            }

            // The argument's runtime type must fit without conversion: an int 5 suits an int or
            // object parameter, not a float one. The first fitting overload wins.
            if (argument != null && parameters.Length == 1 && parameters[0].ParameterType.IsInstanceOfType(argument))
            {
                return m;
            }
        }

        return null;
    }
}
