using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>
/// Brings the modules up when the scene is created, then initializes the rest of the scene in a fixed order.
/// It runs before every other component's creation hook, so later components find their modules registered.
/// </summary>
[RunOrder(int.MinValue)]
public sealed class Bootstrap : Behaviour
{
    public bool debug;
    public SceneObject[] manualOrderedInitialization = Array.Empty<SceneObject>();
    public EventsIds postInitializationEvent;

    // The storage whose writes wait for the end of the set-up.
    private Storage? heldStorage;

    protected override void Created()
    {
        try
        {
            InitializeModules();
            RegisterAutoModules();
            AutoInitialize();
            InitializeManualList();
        }
        finally
        {
            heldStorage?.ReleaseWrites();
            heldStorage = null;
        }

        if (Modules.IsModuleRegistered<EventsSystemInterface>())
        {
            Modules.EventsSystem.InvokeEventWithDelay(postInitializationEvent, 1.0f);
        }
    }

    // PERF: the set-up stores its defaults one value at a time; held, each bucket is written once, at its end.
    private void HoldStorageWrites()
    {
        if (heldStorage == null && Modules.IsModuleRegistered<StorageInterface>() && Modules.Storage is Storage storage)
        {
            storage.HoldWrites();
            heldStorage = storage;
        }
    }

    private static List<T> Find<T>() where T : class
    {
        var found = new List<T>();
        foreach (var root in World.ActiveScene.Roots)
        {
            root.GetComponentsInChildren(found, includeInactive: true);
        }

        return found;
    }

    private void InitializeModules()
    {
        var setups = GetComponentsInChildren<ModuleSetupBase>();
        int count = setups.Count;
        int initialized = 0;
        var failed = new List<ModuleSetupBase>();
        bool progress = true;
        while (progress)
        {
            progress = false;
            foreach (var setup in setups)
            {
                if (setup.Initialized || failed.Contains(setup) || !setup.AreAllRequiredModulesReady())
                {
                    continue;
                }

                initialized++;
                progress = true;
                if (debug)
                {
                    Log.Info("Initializing " + initialized + " / " + count + ": " + setup.Name);
                }

                if (!Run(setup, setup.Initialize))
                {
                    failed.Add(setup);
                }

                HoldStorageWrites();
            }
        }

        // A setup that threw has its own error line; it is neither missing modules nor initialized.
        if (initialized != count)
        {
            foreach (var setup in setups)
            {
                if (!setup.Initialized && !failed.Contains(setup))
                {
                    Log.Error("Module: " + setup.Name + " could not be initialized! Missing required modules!");
                }
            }
        }
        else if (debug && failed.Count == 0)
        {
            Log.Info("All modules initialized!");
        }
    }

    private void RegisterAutoModules()
    {
        var modules = Find<AutoRegisterModule>();
        if (debug)
        {
            Log.Info("Found " + modules.Count + " auto-register modules.");
        }

        foreach (var module in modules)
        {
            // Registers under the runtime class, so a second component of the same class is
            // refused with an error and the first stays.
            Modules.Register(module);
        }
    }

    private void AutoInitialize()
    {
        var initializables = Find<AutoInitializableInterface>();
        Log.Info("Found " + initializables.Count + " autoinitialize objects.");
        foreach (var initializable in initializables)
        {
            if (debug)
            {
                Log.Info("Auto-initializing: " + Modules.TextOf(initializable));
            }

            Run(initializable, initializable.Initialize);
        }
    }

    private void InitializeManualList()
    {
        foreach (var obj in manualOrderedInitialization)
        {
            if (!obj.IsAlive())
            {
                Log.Error("Cannot initialize a missing object of the manual initialization list of " + this + ".");
                continue;
            }

            var initializable = obj.GetComponent<InitializableInterface>();
            if (initializable == null)
            {
                Log.Error("Cannot initialize " + obj.Name + " as it does not implement the InitiazableInterface.");
                continue;
            }

            if (debug)
            {
                Log.Info("Initializing " + Modules.TextOf(initializable));
            }

            Run(initializable, initializable.Initialize);
        }
    }

    // One component that throws while initializing must not keep the rest of the scene uninitialized.
    private static bool Run(object target, Action initialize)
    {
        try
        {
            initialize();
            return true;
        }
        catch (Exception e)
        {
            Log.Error(Modules.TextOf(target) + " threw while initializing: " + e.GetType().FullName + ": " + e.Message);
            return false;
        }
    }
}
