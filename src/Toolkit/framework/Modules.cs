using QuilloPixels;
using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>Process-wide registry from a type to the module registered under it.</summary>
public static class Modules
{
    public static readonly Dictionary<Type, object> RegisteredModules = new();

    public static bool showDebug;

    // The registry holds components of the world it was filled in, so it empties with that world.
    static Modules() => World.AddReset(ResetState);

    public static StorageInterface Storage => Get<StorageInterface>();

    public static EventsSystemInterface EventsSystem => Get<EventsSystemInterface>();

    public static AudioInterface Audio => Get<AudioInterface>();

    public static HapticInterface Haptic => Get<HapticInterface>();

    public static AdsInterface Ads => Get<AdsInterface>();

    public static InputInterface Input => Get<InputInterface>();

    public static T Register<T>(object module)
    {
        if (module is not T typed)
        {
            Log.Error(TextOf(module) + " is not of type " + typeof(T).FullName);
            return default!;
        }

        if (RegisteredModules.ContainsKey(typeof(T)))
        {
            Log.Error(typeof(T).FullName + " is already registered! You can register each system only once.");
            return typed;
        }

        RegisteredModules.Add(typeof(T), module);
        return typed;
    }

    public static void Register(object module)
    {
        var type = module.GetType();
        if (showDebug)
        {
            Log.Info("Trying to register " + TextOf(module) + " as " + type.FullName);
        }

        if (!RegisteredModules.TryAdd(type, module))
        {
            Log.Error(type.FullName + " is already registered! You can register each system only once.");
        }
    }

    public static void Unregister(object module)
    {
        var type = module.GetType();
        if (showDebug)
        {
            Log.Info("Trying to unregister " + TextOf(module) + " as " + type.FullName);
        }

        if (!RegisteredModules.Remove(type))
        {
            Log.Error(type.FullName + " is not registered! You can only unregister registered modules.");
        }
    }

    public static T Get<T>()
    {
        // PERF: one dictionary look-up; the cast of a reference type does not allocate.
        return RegisteredModules.TryGetValue(typeof(T), out var module) ? (T)module : default!;
    }

    public static bool IsModuleRegistered<T>() => RegisteredModules.ContainsKey(typeof(T));

    public static bool IsModuleMissing<T>() => !IsModuleRegistered<T>();

    /// <summary>Forgets every module (tests and headless runs start over with it).</summary>
    public static void Clear() => RegisteredModules.Clear();

    private static void ResetState()
    {
        Clear();
        showDebug = false;
    }

    /// <summary>A component prints as "object name (Full.Type.Name)", anything else as its class's full name.</summary>
    public static string TextOf(object? obj) => obj switch
    {
        null => "null",
        Component component => component.ToString(),
        _ => obj.GetType().FullName ?? obj.GetType().Name,
    };
}
