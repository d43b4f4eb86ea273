using System.Reflection;
using QuilloToolkit.EasyGame;
using Stage;

namespace Toolkit.Tests.Ui;

/// <summary>A fresh world, registry and data directory, with the event bus and storage registered.</summary>
public abstract class UiFixture : IDisposable
{
    private readonly string dataDir;

    protected UiFixture()
    {
        World.Reset();
        Modules.Clear();
        ConsoleLogSink.Muted = true;
        Layers.ResetNames();
        dataDir = Path.Combine(Path.GetTempPath(), "ui-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        App.SetDataDirectory(dataDir);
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

    public void Dispose()
    {
        World.Reset();
        Modules.Clear();
        App.ClearDataDirectory();
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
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
