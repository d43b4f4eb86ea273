using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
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
        Events = new FakeEvents();
        Storage = new FakeStorage();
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

internal sealed class FakeEvents : EventsSystemInterface
{
    private readonly Dictionary<EventsIds, List<Action>> actions = new();

    public void Setup(bool showDebug)
    {
    }

    public void AddAction(EventsIds eventId, Action action)
    {
        if (!actions.TryGetValue(eventId, out var list))
        {
            actions[eventId] = list = new List<Action>();
        }

        list.Add(action);
    }

    public void RemoveAction(EventsIds eventId, Action action)
    {
        if (actions.TryGetValue(eventId, out var list))
        {
            int i = list.LastIndexOf(action);
            if (i >= 0)
            {
                list.RemoveAt(i);
            }
        }
    }

    public void InvokeEvent(EventsIds eventId)
    {
        if (actions.TryGetValue(eventId, out var list))
        {
            foreach (var action in list.ToArray())
            {
                action();
            }
        }
    }

    public void InvokeEventWithDelay(EventsIds eventId, float delay) => InvokeEvent(eventId);
}

internal sealed class FakeStorage : StorageInterface
{
    private readonly Dictionary<string, object?> values = new();
    private readonly Dictionary<string, List<Action>> listeners = new();

    public void SetValue<T>(StorageIds id, T value) => Set(Key(id, null), value);

    public void SetValue<T>(StorageIds id, int subId, T value) => Set(Key(id, subId.ToString()), value);

    public void SetValue<T>(StorageIds id, string subId, T value) => Set(Key(id, subId), value);

    public T GetValue<T>(StorageIds id, T defaultValue) => Get(Key(id, null), defaultValue);

    public T GetValue<T>(StorageIds id, int subId, T defaultValue) => Get(Key(id, subId.ToString()), defaultValue);

    public T GetValue<T>(StorageIds id, string subId, T defaultValue) => Get(Key(id, subId), defaultValue);

    public void DeleteValue(StorageIds id) => values.Remove(Key(id, null));

    public void DeleteValue(StorageIds id, int subId) => values.Remove(Key(id, subId.ToString()));

    public void DeleteValue(StorageIds id, string subId) => values.Remove(Key(id, subId));

    public void AddOnValueChangedAction(StorageIds storageValueId, Action onStorageValueChanged) => Add(Key(storageValueId, null), onStorageValueChanged);

    public void AddOnValueChangedAction(StorageIds storageValueId, int subId, Action onStorageValueChanged) => Add(Key(storageValueId, subId.ToString()), onStorageValueChanged);

    public void AddOnValueChangedAction(StorageIds storageValueId, string subId, Action onStorageValueChanged) => Add(Key(storageValueId, subId), onStorageValueChanged);

    public void RemoveOnValueChangedAction(StorageIds storageValueId, Action onStorageValueChanged) => Remove(Key(storageValueId, null), onStorageValueChanged);

    public void RemoveOnValueChangedAction(StorageIds storageValueId, int subId, Action onStorageValueChanged) => Remove(Key(storageValueId, subId.ToString()), onStorageValueChanged);

    public void RemoveOnValueChangedAction(StorageIds storageValueId, string subId, Action onStorageValueChanged) => Remove(Key(storageValueId, subId), onStorageValueChanged);

    public void ChangeIntValue(StorageIds id, int change) => SetValue(id, GetValue(id, 0) + change);

    public void ChangeFloatValue(StorageIds id, float change) => SetValue(id, GetValue(id, 0f) + change);

    public void DeleteStorage() => values.Clear();

    private static string Key(StorageIds id, string? subId) => subId == null ? id.ToString() : id + "_" + subId;

    private void Set<T>(string key, T value)
    {
        values[key] = value;
        Notify(key);
    }

    private T Get<T>(string key, T defaultValue) => values.TryGetValue(key, out var v) && v is T t ? t : defaultValue;

    private void Add(string key, Action action)
    {
        if (!listeners.TryGetValue(key, out var list))
        {
            listeners[key] = list = new List<Action>();
        }

        list.Add(action);
        Notify(key);
    }

    private void Remove(string key, Action action)
    {
        if (listeners.TryGetValue(key, out var list))
        {
            int i = list.LastIndexOf(action);
            if (i >= 0)
            {
                list.RemoveAt(i);
            }
        }
    }

    private void Notify(string key)
    {
        if (listeners.TryGetValue(key, out var list))
        {
            foreach (var action in list.ToArray())
            {
                action();
            }
        }
    }
}
