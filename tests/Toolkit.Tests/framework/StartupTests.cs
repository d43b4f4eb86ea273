/*
 * Checks how a Bootstrap brings a scene up: module setups run in passes as their requirements
 * become ready, then come auto-registered modules, auto-initialized components and the manual
 * list, and an optional event follows a second later. LoadScene builds such a scene from
 * callbacks, and startup has run by the time it returns, so tests assert straight away on the log,
 * the module registry and the probes. The probe classes record their calls in the static Calls
 * list, which the constructor empties. The last two tests use Initializer and the Modules registry
 * directly, without a Bootstrap.
 */
using QuilloToolkit.EasyGame;
using Stage;
using Xunit;

namespace Toolkit.Tests.Framework;

public class StartupTests : FrameworkFixture
{
    /// <summary>
    /// Static so that probes created inside a scene can reach it without a reference to the test.
    /// </summary>
    private static readonly List<string> Calls = new();

    /// <summary>
    /// xUnit creates a new instance for each test, but the static list outlives it, so calls from
    /// an earlier test have to be removed here.
    /// </summary>
    public StartupTests() => Calls.Clear();

    private sealed class AutoProbe : Behaviour, AutoInitializableInterface
    {
        public bool throws;

        public void Initialize()
        {
            // Recorded before the throw, so a broken probe still leaves its call in the list.
            Calls.Add("auto " + Name);
            if (throws)
            {
                throw new InvalidOperationException("broken " + Name);
            }
        }

        /// <summary>
        /// Notes whether storage was registered when the creation hook ran, which tells whether
        /// startup came first.
        /// </summary>
        protected override void Created() => Calls.Add("created " + Name + (Modules.Storage != null ? " with storage" : " without storage"));
    }

    /// <summary>
    /// Not picked up by the automatic search: it runs only when it is in the Bootstrap's manual
    /// list or beneath an Initializer.
    /// </summary>
    private sealed class ManualProbe : Behaviour, InitializableInterface
    {
        public void Initialize() => Calls.Add("manual " + Name);
    }

    /// <summary>
    /// Has no behaviour of its own; the test only looks for its class as a key in the registry.
    /// </summary>
    private sealed class RegisteredProbe : Behaviour, AutoRegisterModule
    {
    }

    private sealed class BrokenSetup : ModuleSetupBase
    {
        /// <summary>
        /// Claims to be ready at once, so it is tried in the first pass and fails by throwing, not
        /// by a missing requirement.
        /// </summary>
        public override bool AreAllRequiredModulesReady() => true;

        protected override void Initialization() => throw new InvalidOperationException("no device");
    }

    private sealed class EventProbe
    {
        public int heard;

        public void Heard() => heard++;
    }

    /// <summary>Builds a scene: the Bootstrap's object with the given setups beneath it, then other roots.</summary>
    private static Bootstrap LoadScene(Action<SceneObject> setups, bool debug = false, Action<Scene>? more = null, Action<Bootstrap>? configure = null)
    {
        Bootstrap bootstrap = null!;
        World.LoadScene("Game", scene =>
        {
            // These roots join the scene ahead of Boot, so when startup still runs before their
            // creation hooks, scene order cannot be the reason.
            more?.Invoke(scene);
            var root = new SceneObject("Boot");
            bootstrap = root.AddComponent<Bootstrap>();
            bootstrap.debug = debug;
            // Runs after the extra roots are built, so it may refer to objects created there, and
            // before Boot joins the scene, so startup sees the values it sets.
            configure?.Invoke(bootstrap);
            setups(root);
            scene.Add(root);
        });
        return bootstrap;
    }

    /// <summary>
    /// The object's name is what the log lines show. The component is returned so that a test can
    /// set its fields while the scene is still being built.
    /// </summary>
    private static T Setup<T>(SceneObject parent, string name) where T : ModuleSetupBase, new() =>
        new SceneObject(name, parent).AddComponent<T>();

    [Fact]
    public void SetupsInitializeInPassesByTheirRequirements()
    {
        // The setups are listed with the dependent ones first. The first pass finds only Storage
        // and Events ready; the next starts Audio, Haptic and Ads in their listed order.
        LoadScene(root =>
        {
            Setup<AudioSetup>(root, "Audio");
            Setup<HapticSetup>(root, "Haptic");
            Setup<AdsFakeSetup>(root, "Ads");
            Setup<StorageSetup>(root, "Storage");
            Setup<EventsSystemSetup>(root, "Events");
        }, debug: true);

        // The filter leaves out other startup lines, such as the count of auto-initialized
        // objects.
        Assert.Equal(
            new[]
            {
                "Initializing 1 / 5: Storage", "Initializing 2 / 5: Events", "Initializing 3 / 5: Audio",
                "Initializing 4 / 5: Haptic", "Initializing 5 / 5: Ads", "All modules initialized!",
            },
            Log.Infos.Where(l => l.StartsWith("Initializing", StringComparison.Ordinal) || l.StartsWith("All", StringComparison.Ordinal)));
        Assert.Empty(Log.Errors);
        Assert.NotNull(Modules.Audio);
        Assert.NotNull(Modules.Haptic);
        Assert.NotNull(Modules.Ads);
    }

    private sealed class StoringProbe : Behaviour, AutoInitializableInterface
    {
        public void Initialize()
        {
            Modules.Storage.SetValue(StorageIds.CurrentLevelIndex, 2);
            // A second write to the same key, so the test can tell that the last value is the one
            // that reaches the disk.
            Modules.Storage.SetValue(StorageIds.CurrentLevelIndex, 7);
        }
    }

    [Fact]
    public void WhatTheSetUpStoresIsOnDiskOnceItEndsAndLaterWritesGoStraightThrough()
    {
        LoadScene(root => Setup<StorageSetup>(root, "Storage"), more: scene =>
        {
            var storer = new SceneObject("Storer");
            storer.AddComponent<StoringProbe>();
            scene.Add(storer);
        });

        // A new Storage reads the files, not the registered module's memory, so 7 proves the value
        // was saved.
        Assert.Equal(7, new Storage().GetValue(StorageIds.CurrentLevelIndex, 0));
        Modules.Storage.SetValue(StorageIds.CurrentLevelIndex, 8);
        Assert.Equal(8, new Storage().GetValue(StorageIds.CurrentLevelIndex, 0));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void MissingRequirementIsReportedAfterThePassesAndTheRestStillRuns()
    {
        // Both error lines contain this text, so the one expectation covers them both.
        using var expected = ExpectError("could not be initialized! Missing required modules!");
        LoadScene(
            root =>
            {
                Setup<HapticSetup>(root, "Haptic");
                Setup<AdsFakeSetup>(root, "Ads");
                Setup<ConfigurationSetup>(root, "Config");
            },
            more: scene => scene.Add(new SceneObject("Widget")));

        Assert.Equal(
            new[]
            {
                "Module: Haptic could not be initialized! Missing required modules!",
                "Module: Ads could not be initialized! Missing required modules!",
            },
            Log.Errors);
        Assert.Null(Modules.Haptic);
        // Configuration comes last in the list and needs neither missing module, so the setups
        // that are stuck must not hold it back.
        Assert.NotNull(Modules.Get<ConfigurationInterface>());
        Assert.Contains("Found 0 autoinitialize objects.", Log.Infos);
    }

    [Fact]
    public void SetupOnAnInactiveObjectIsNeitherInitializedNorReported()
    {
        LoadScene(root =>
        {
            Setup<StorageSetup>(root, "Storage");
            Setup<EventsSystemSetup>(root, "Events").Owner.SetActive(false);
        }, debug: true);

        // The total of 1 shows that the inactive setup is left out of the count as well as the
        // passes.
        Assert.Contains("Initializing 1 / 1: Storage", Log.Infos);
        Assert.Contains("All modules initialized!", Log.Infos);
        Assert.Empty(Log.Errors);
        Assert.Null(Modules.EventsSystem);
    }

    [Fact]
    public void SecondSetupOfTheSameInterfaceLogsAndTheFirstModuleStays()
    {
        using var expected = ExpectError("is already registered!");
        LoadScene(root =>
        {
            // Only A turns debug on; B keeps the default, so a flag that ends up false was last
            // set by B.
            Setup<EventsSystemSetup>(root, "Events A").showDebug = true;
            Setup<EventsSystemSetup>(root, "Events B");
        });

        Assert.Equal(new[] { "QuilloToolkit.EasyGame.EventsSystemInterface is already registered! You can register each system only once." }, Log.Errors);

        // The second setup's Setup(false) reached the first module, as the setup fetches the registered one back.
        Assert.False(((EventsSystem)Modules.EventsSystem).showEventsDebug);
    }

    [Fact]
    public void StartupRunsBeforeOtherCreationHooksAndInitializesInactiveComponents()
    {
        LoadScene(
            root => Setup<StorageSetup>(root, "Storage"),
            more: scene =>
            {
                var first = new SceneObject("Early");
                first.AddComponent<AutoProbe>();
                var hidden = new SceneObject("Hidden", first);
                hidden.AddComponent<AutoProbe>();
                hidden.SetActive(false);
                scene.Add(first);
            });

        // Hidden is initialized although inactive, but gets no creation hook, so only Early has a
        // "created" entry.
        Assert.Equal(new[] { "auto Early", "auto Hidden", "created Early with storage" }, Calls);
        Assert.Equal(new[] { "Found 2 autoinitialize objects." }, Log.Infos);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void ManualListRunsInOrderAndReportsObjectsWithoutAnInitializable()
    {
        using var expected = ExpectError("Cannot initialize Plain");
        // The scene callback assigns these before configure reads them for the manual list.
        SceneObject a = null!, plain = null!, b = null!;
        LoadScene(
            root => { },
            more: scene =>
            {
                a = new SceneObject("A");
                a.AddComponent<ManualProbe>();
                plain = new SceneObject("Plain");
                b = new SceneObject("B");
                b.AddComponent<ManualProbe>();
                scene.Add(a);
                scene.Add(plain);
                scene.Add(b);
            },
            configure: bootstrap => bootstrap.manualOrderedInitialization = new[] { b, plain, a });

        // The list's order (B, Plain, A) decides, not the scene's (A, Plain, B), and the entry
        // that cannot be initialized does not stop A.
        Assert.Equal(new[] { "manual B", "manual A" }, Calls);
        Assert.Equal(new[] { "Cannot initialize Plain as it does not implement the InitiazableInterface." }, Log.Errors);
    }

    [Fact]
    public void DebugLinesNameEachStepAndAutoRegisterUsesTheConcreteClass()
    {
        SceneObject manual = null!;
        LoadScene(
            root => Setup<ConfigurationSetup>(root, "Config"),
            debug: true,
            more: scene =>
            {
                var obj = new SceneObject("Things");
                obj.AddComponent<RegisteredProbe>();
                obj.AddComponent<AutoProbe>();
                manual = new SceneObject("Manual");
                manual.AddComponent<ManualProbe>();
                scene.Add(obj);
                scene.Add(manual);
            },
            configure: bootstrap => bootstrap.manualOrderedInitialization = new[] { manual });

        // The exact list fixes the order of the phases: setups, auto-register, auto-initialize,
        // then the manual list. The plus sign in the names is how .NET writes nested types.
        Assert.Equal(
            new[]
            {
                "Initializing 1 / 1: Config",
                "All modules initialized!",
                "Found 1 auto-register modules.",
                "Found 1 autoinitialize objects.",
                "Auto-initializing: Things (Toolkit.Tests.Framework.StartupTests+AutoProbe)",
                "Initializing Manual (Toolkit.Tests.Framework.StartupTests+ManualProbe)",
            },
            Log.Infos);
        // The key is the probe's own class, so a lookup by the marker interface would not find it.
        Assert.True(Modules.RegisteredModules.ContainsKey(typeof(RegisteredProbe)));
    }

    [Fact]
    public void AThrowingSetupIsReportedOnceAndNotAsInitialized()
    {
        using var expected = ExpectError("threw while initializing");
        LoadScene(
            root =>
            {
                Setup<BrokenSetup>(root, "Broken");
                // Haptic needs Storage, which comes after it, so a second pass is forced. A single
                // error then shows that Broken is neither tried again nor also reported as missing
                // requirements.
                Setup<HapticSetup>(root, "Haptic");
                Setup<StorageSetup>(root, "Storage");
            },
            debug: true);

        Assert.True(Modules.IsModuleRegistered<HapticInterface>());
        var error = Assert.Single(Log.Errors);
        Assert.StartsWith("Broken (", error, StringComparison.Ordinal);
        Assert.Contains("no device", error, StringComparison.Ordinal);
        Assert.DoesNotContain("All modules initialized!", Log.Infos);
    }

    [Fact]
    public void AThrowingInitializableIsLoggedAndTheOthersStillInitialize()
    {
        using var expected = ExpectError("threw while initializing");
        LoadScene(root => { }, more: scene =>
        {
            // The throwing object is added first, so Fine is reached only if startup carries on
            // after the exception.
            var broken = new SceneObject("Broken");
            broken.AddComponent<AutoProbe>().throws = true;
            var fine = new SceneObject("Fine");
            fine.AddComponent<AutoProbe>();
            scene.Add(broken);
            scene.Add(fine);
        });

        Assert.Contains("auto Fine", Calls);
        Assert.Contains(Log.Errors, e => e.StartsWith("Broken (", StringComparison.Ordinal) && e.Contains("broken Broken", StringComparison.Ordinal));
    }

    [Fact]
    public void PostInitializationEventIsRaisedOneSecondOfGameTimeLater()
    {
        var probe = new EventProbe();
        LoadScene(
            root => Setup<EventsSystemSetup>(root, "Events"),
            configure: bootstrap => bootstrap.postInitializationEvent = EventsIds.NewLevelStart);
        // Subscribing after startup is early enough, because the event waits for a second of game
        // time.
        Modules.EventsSystem.AddAction(EventsIds.NewLevelStart, probe.Heard);

        // Nine steps make 0.9 s. The five frames at time scale 0 add nothing, so the next step of
        // 0.1 s completes the second and raises the event.
        Steps(9, 0.1f);
        Assert.Equal(0, probe.heard);
        Clock.TimeScale = 0f;
        Steps(5, 0.1f);
        Assert.Equal(0, probe.heard);
        Clock.TimeScale = 1f;
        World.Step(0.1f);
        Assert.Equal(1, probe.heard);
        // Two more seconds show that the event is raised once and does not repeat.
        Steps(20, 0.1f);
        Assert.Equal(1, probe.heard);
    }

    [Fact]
    public void WithoutAnEventsModuleStartupFinishesAndRaisesNothing()
    {
        LoadScene(root => Setup<StorageSetup>(root, "Storage"));
        // 1.5 s takes the test past the moment the delayed event would be due; the log must still
        // hold nothing but the startup line.
        Steps(15, 0.1f);
        Assert.Equal(new[] { "Found 0 autoinitialize objects." }, Log.Texts);
    }

    [Fact]
    public void StorageResetOnStartWipesOnlyInsideTheEditor()
    {
        // Written through a separate Storage, so the value is already on disk when the scene's own
        // storage module starts.
        new Storage().SetValue(StorageIds.CurrentLevelIndex, 3);

        LoadScene(root => Setup<StorageSetup>(root, "Storage").resetOnStart = true);
        Assert.Equal(3, Modules.Storage.GetValue(StorageIds.CurrentLevelIndex, 0));

        World.Reset();
        // Has to be set before the scene loads, since the reset happens during startup.
        App.IsEditor = true;
        LoadScene(root => Setup<StorageSetup>(root, "Storage").resetOnStart = true);
        Assert.Equal(0, Modules.Storage.GetValue(StorageIds.CurrentLevelIndex, 0));
        Assert.Equal("[]", ReadFile("bucketsList"));
    }

    [Fact]
    public void InitializerInitializesItsSubtreeInactiveIncluded()
    {
        var root = new SceneObject("Panel");
        root.AddComponent<ManualProbe>();
        var hidden = new SceneObject("Hidden", root);
        hidden.AddComponent<ManualProbe>();
        hidden.SetActive(false);
        root.AddComponent<Initializer>();
        // Building the objects outside a scene triggers nothing; the Initializer acts once the
        // root is added to the active scene.
        Assert.Empty(Calls);

        World.ActiveScene.Add(root);

        Assert.Equal(new[] { "manual Panel", "manual Hidden" }, Calls);
    }

    [Fact]
    public void RegistryReportsWrongTypesDuplicatesAndMissingEntries()
    {
        using var expected1 = ExpectError("is not of type");
        using var expected2 = ExpectError("is already registered!");
        using var expected3 = ExpectError("is not registered!");
        Modules.showDebug = true;
        var storage = new Storage();

        // A failed type check returns null and registers nothing, so the interface still counts as
        // missing at the end.
        Assert.Null(Modules.Register<EventsSystemInterface>(storage));
        Assert.Same(storage, Modules.Register<StorageInterface>(storage));
        // Without a type argument the object is filed under its concrete class, apart from the
        // interface entry above. The first call therefore succeeds and the second is the
        // duplicate.
        Modules.Register(storage);
        Modules.Register(storage);
        // This removes only the concrete entry, so the second call finds nothing, while the entry
        // under StorageInterface stays and still serves Modules.Storage.
        Modules.Unregister(storage);
        Modules.Unregister(storage);

        Assert.Equal(
            new[]
            {
                "QuilloToolkit.EasyGame.Storage is not of type QuilloToolkit.EasyGame.EventsSystemInterface",
                "Trying to register QuilloToolkit.EasyGame.Storage as QuilloToolkit.EasyGame.Storage",
                "Trying to register QuilloToolkit.EasyGame.Storage as QuilloToolkit.EasyGame.Storage",
                "QuilloToolkit.EasyGame.Storage is already registered! You can register each system only once.",
                "Trying to unregister QuilloToolkit.EasyGame.Storage as QuilloToolkit.EasyGame.Storage",
                "Trying to unregister QuilloToolkit.EasyGame.Storage as QuilloToolkit.EasyGame.Storage",
                "QuilloToolkit.EasyGame.Storage is not registered! You can only unregister registered modules.",
            },
            Log.Texts);
        Assert.True(Modules.IsModuleRegistered<StorageInterface>());
        Assert.True(Modules.IsModuleMissing<EventsSystemInterface>());
        Assert.Same(storage, Modules.Storage);
    }
}
