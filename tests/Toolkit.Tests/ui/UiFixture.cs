using System.Reflection;
using QuilloToolkit.EasyGame;
using Stage;

namespace Toolkit.Tests.Ui;

/// <summary>The test host's fresh process state and data directory, with the event bus and storage registered.</summary>
public abstract class UiFixture : HostedTest
{
    protected UiFixture()
    {
        Events = new EventsSystem();
        Storage = new Storage();
        Modules.Register<EventsSystemInterface>(Events);
        Modules.Register<StorageInterface>(Storage);
    }

    protected EventsSystemInterface Events { get; }

    protected StorageInterface Storage { get; }

    /// <summary>Puts a recorder in front of the event bus to see what components leave subscribed.</summary>
    protected static SubscriptionSpy Spy<T>() where T : class
    {
        var spy = SubscriptionSpy.Wrap(Modules.Get<T>());
        Modules.RegisteredModules[typeof(T)] = spy;
        return (SubscriptionSpy)(object)spy;
    }

    /// <summary>A live object carrying <typeparamref name="T"/>, configured before its hooks run.</summary>
    protected static T Live<T>(string name, Action<T>? configure = null, SceneObject? parent = null) where T : Component, new()
    {
        var obj = new SceneObject(name);
        var component = obj.AddComponent<T>();
        configure?.Invoke(component);
        if (parent != null)
        {
            obj.SetParent(parent, false);
        }
        else
        {
            World.ActiveScene.Add(obj);
        }

        return component;
    }
}

/// <summary>Forwards every call of a module interface and keeps the actions added and not yet removed.</summary>
public class SubscriptionSpy : DispatchProxy
{
    private readonly List<(string Key, Action Action)> held = new();
    private object inner = null!;

    public static T Wrap<T>(T module) where T : class
    {
        var proxy = Create<T, SubscriptionSpy>();
        ((SubscriptionSpy)(object)proxy).inner = module;
        return proxy;
    }

    public int Subscriptions(object target) => held.Count(h => ReferenceEquals(h.Action.Target, target));

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        if (args is { Length: > 0 } && args[^1] is Action action)
        {
            string key = string.Join("_", args[..^1]);
            if (targetMethod!.Name.StartsWith("Add", StringComparison.Ordinal))
            {
                held.Add((key, action));
            }
            else if (targetMethod.Name.StartsWith("Remove", StringComparison.Ordinal))
            {
                int i = held.FindLastIndex(h => h.Key == key && h.Action == action);
                if (i >= 0)
                {
                    held.RemoveAt(i);
                }
            }
        }

        try
        {
            return targetMethod!.Invoke(inner, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw e.InnerException;
        }
    }
}
