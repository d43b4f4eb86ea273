/*
 * Checks the order in which component hooks run and the states a component goes through. Probe,
 * the main test component, writes its object's name and the hook to a static journal, and tests
 * compare the journal with an expected list. Build holds the named scenarios, each an action with
 * its expected entries, and markers such as "returned" show whether a hook ran inside a call or
 * later. Other components throw, destroy, spawn or search from within hooks to reach the harder
 * cases.
 */
namespace Stage.Tests;

public class HookOrderTests : StageTest
{
    /// <summary>
    /// Shared by the nested components and the static Build, so the constructor has to clear it
    /// before each test.
    /// </summary>
    private static readonly List<string> Journal = new();

    public HookOrderTests() => Journal.Clear();

    /// <summary>
    /// Each name must match a case in Build, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Scenarios => new()
    {
        "add to a live object",
        "copy a template",
        "load a scene",
        "inactive at load",
        "disabled component at load",
        "disable and enable",
        "destroy at end of frame",
        "created during a tick",
        "template stays out of the loop",
        "detached tree added to a scene",
        "reparent out of the scene and back",
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void HooksRunInDocumentedOrder(string scenario)
    {
        // Build only prepares the action. Nothing touches the world until run is called.
        var (run, expected) = Build(scenario);
        run();
        Assert.Equal(expected, Journal);
    }

    [Fact]
    public void StartSeesEveryObjectCreatedBeforeTheFrame()
    {
        // The Finder exists before the Probe it looks for. It still finds it, since Started waits
        // for the step and does not run inside AddComponent.
        var first = World.CreateObject("first").AddComponent<Finder>();
        World.CreateObject("second").AddComponent<Probe>();
        World.Step(0.1f);
        Assert.Equal("second", first.FoundInStart);
    }

    [Fact]
    public void FailingHookIsLoggedWithComponentTextAndFrameGoesOn()
    {
        using var expected = ExpectError("bad (Stage.Tests.HookOrderTests+Thrower) threw");
        using var log = Log.Capture();
        World.CreateObject("bad").AddComponent<Thrower>();
        World.CreateObject("good").AddComponent<Probe>();
        Steps(2);

        Assert.Equal(new[] { "good:created", "good:enabled", "good:started", "good:tick", "good:tick" }, Journal);
        var errors = log.Errors.ToList();
        // One error comes from Created and one from each of the two ticks. A failed Created
        // therefore does not keep the component from ticking later.
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("bad (Stage.Tests.HookOrderTests+Thrower) threw System.InvalidOperationException: boom", e));
    }

    [Fact]
    public void TicksFollowRunOrderThenHierarchy()
    {
        var root = World.CreateObject("a");
        root.AddComponent<Probe>();
        new SceneObject("b", root).AddComponent<Probe>();
        World.CreateObject("first").AddComponent<FirstProbe>();
        World.CreateObject("c").AddComponent<Probe>();
        // Drops the created and enabled entries. The started ones come with the step and are
        // filtered out below.
        Journal.Clear();

        World.Step(0.1f);
        Journal.RemoveAll(e => !e.EndsWith(":tick", StringComparison.Ordinal));
        // The object named first was created third but ticks ahead of the rest because of its run
        // order. The others have equal order and follow the tree, with b straight after its
        // parent.
        Assert.Equal(new[] { "first:tick", "a:tick", "b:tick", "c:tick" }, Journal);
    }

    [Fact]
    public void OnlyComponentsThatOptInAreTicked()
    {
        var obj = World.CreateObject("o");
        var idle = obj.AddComponent<Idle>();
        obj.AddComponent<Probe>();
        World.Step(0.1f);
        Assert.True(idle.IsActiveAndEnabled);
        Assert.Contains("o:tick", Journal);
        Assert.DoesNotContain("o:idle tick", Journal);
    }

    [Fact]
    public void StateOnlyMovesForwardAndADestroyedComponentNeitherStartsNorTicksAgain()
    {
        var obj = World.CreateObject("o");
        obj.SetActive(false);
        var ticking = obj.AddComponent<Probe>();
        // Adding a component to an inactive object runs no hooks, so its state stays NotCreated
        // until the object is activated.
        Assert.Equal(ComponentState.NotCreated, ticking.State);
        obj.SetActive(true);
        Assert.Equal(ComponentState.Created, ticking.State);
        World.Step(0.1f);
        Assert.Equal(ComponentState.Started, ticking.State);

        // Destroyed by a component that ticks first, and one destroyed before its start pass.
        var killer = World.CreateObject("killer").AddComponent<Killer>();
        // The killer's run order of -1000 makes it tick before the victim in the same step, so the
        // victim, already started, must lose its tick for that frame.
        killer.victim = ticking;
        var unstarted = World.CreateObject("unstarted").AddComponent<Probe>();
        World.Destroy(unstarted);
        Assert.Equal(ComponentState.DestroyPending, unstarted.State);
        Journal.Clear();
        World.Step(0.1f);

        Assert.Equal(ComponentState.DestroyPending, killer.stateAfterDestroy);
        // The hooks follow the order of the Destroy calls: unstarted was marked before the step
        // and o during it. There is no started or tick entry for either.
        Assert.Equal(new[] { "unstarted:disabled", "unstarted:destroyed", "o:disabled", "o:destroyed" }, Journal);
        Assert.Equal(ComponentState.Destroyed, ticking.State);
        // A second Destroy must not take the state back from Destroyed to DestroyPending.
        World.Destroy(ticking);
        Assert.Equal(ComponentState.Destroyed, ticking.State);
    }

    [Fact]
    public void RunOrderKeepsHierarchyOrderAmongEqualsOnLargeMixedLists()
    {
        // Long enough for the sort to partition, which is where an unstable sort would swap equal orders.
        var root = new SceneObject("root");
        var expected = new List<(int Order, string Name)>();
        for (int i = 0; i < 300; i++)
        {
            var child = new SceneObject("n" + i, root);
            // As 7 % 3 is 1, this equals i % 3, so the three kinds take turns and each gets 100 of
            // the 300 children. For i = 4 it is 28 % 3 = 1, an EarlyProbe.
            switch (i * 7 % 3)
            {
                case 0:
                    child.AddComponent<Probe>();
                    expected.Add((0, child.Name));
                    break;
                case 1:
                    child.AddComponent<EarlyProbe>();
                    expected.Add((-5, child.Name));
                    break;
                default:
                    child.AddComponent<LateProbe>();
                    expected.Add((7, child.Name));
                    break;
            }
        }

        // OrderBy is a stable sort, so children of equal order stay in the order they were added:
        // n1, n4 and so on, then n0, n3, then n2, n5.
        var order = expected.OrderBy(e => e.Order).Select(e => e.Name).ToList();
        // The tree is built detached and added in one call, so that all its Created hooks are due
        // together and have to be sorted. Adding to live objects would run each at once.
        World.ActiveScene.Add(root);
        Assert.Equal(order.Select(n => n + ":created"), Journal.Where(e => e.EndsWith(":created", StringComparison.Ordinal)));

        Journal.Clear();
        World.Step(0.1f);
        Assert.Equal(order.Select(n => n + ":tick"), Journal.Where(e => e.EndsWith(":tick", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each case stops the object by another route, and in each IsActiveAndEnabled must already be
    /// false when the hook reads it.
    /// </summary>
    [Theory]
    [InlineData("deactivate")]
    [InlineData("move under an inactive parent")]
    [InlineData("move out of the scene")]
    public void DisabledHookSeesItsObjectAlreadyStopped(string how)
    {
        var watcher = World.CreateObject("w").AddComponent<ActivityWatcher>();
        switch (how)
        {
            case "deactivate":
                watcher.Owner.SetActive(false);
                break;
            case "move under an inactive parent":
                var hidden = World.CreateObject("hidden");
                hidden.SetActive(false);
                watcher.Owner.SetParent(hidden);
                break;
            default:
                watcher.Owner.SetParent(new SceneObject("detached"));
                break;
        }

        // The value is null until the hook runs, and Assert.False fails on null, so this also
        // proves that Disabled was called.
        Assert.False(watcher.RunningInDisabled);
    }

    [Fact]
    public void ComponentTextNamesObjectAndFullType()
    {
        var probe = World.CreateObject("Truck 3").AddComponent<Probe>();
        // The plus sign is how .NET writes a nested type in its full name.
        Assert.Equal("Truck 3 (Stage.Tests.HookOrderTests+Probe)", probe.ToString());
    }

    [Fact]
    public void EditedRunsOnlyThroughValidate()
    {
        // A detached object gets no hooks when a component is added, so the journal stays empty
        // until Validate is called.
        var probe = new SceneObject("tool").AddComponent<Probe>();
        Assert.Empty(Journal);
        probe.Validate();
        Assert.Equal(new[] { "tool:edited" }, Journal);
    }

    private static (Action Run, string[] Expected) Build(string scenario)
    {
        switch (scenario)
        {
            case "add to a live object":
                return (() =>
                {
                    // The object is live, so Created and Enabled run inside AddComponent, before
                    // the marker. Started waits for the first step and comes ahead of that step's
                    // tick.
                    World.CreateObject("a").AddComponent<Probe>();
                    Journal.Add("returned");
                    Steps(2);
                }, new[] { "a:created", "a:enabled", "returned", "a:started", "a:tick", "a:tick" });

            case "copy a template":
                return (() =>
                {
                    var template = new SceneObject("t");
                    template.AddComponent<Probe>();
                    new SceneObject("c", template).AddComponent<Probe>();
                    // All entries come from the copy, which keeps the names; the detached template
                    // stays silent. Each component is created and enabled before the next one's
                    // turn, but all are started before any ticks.
                    World.Copy(template);
                    Journal.Add("returned");
                    World.Step(0.1f);
                }, new[] { "t:created", "t:enabled", "c:created", "c:enabled", "returned", "t:started", "c:started", "t:tick", "c:tick" });

            case "load a scene":
                return (() =>
                {
                    // Hooks are held back while the callback builds the scene, so "built" comes
                    // first. They then run sorted, with boot ahead of a although it was made last,
                    // and are done before LoadScene returns.
                    World.LoadScene("level", _ =>
                    {
                        var a = World.CreateObject("a");
                        a.AddComponent<Probe>();
                        new SceneObject("b", a).AddComponent<Probe>();
                        World.CreateObject("boot").AddComponent<FirstProbe>();
                        Journal.Add("built");
                    });
                    Journal.Add("returned");
                }, new[] { "built", "boot:created", "boot:enabled", "a:created", "a:enabled", "b:created", "b:enabled", "returned" });

            case "inactive at load":
                return (() =>
                {
                    var obj = new SceneObject("a");
                    obj.AddComponent<Probe>();
                    // An inactive object gets no hook at all when it joins the scene, and the step
                    // changes nothing. SetActive later runs Created and Enabled, and the next step
                    // starts it.
                    obj.SetActive(false);
                    World.ActiveScene.Add(obj);
                    World.Step(0.1f);
                    Journal.Add("activate");
                    obj.SetActive(true);
                    World.Step(0.1f);
                }, new[] { "activate", "a:created", "a:enabled", "a:started", "a:tick" });

            case "disabled component at load":
                return (() =>
                {
                    var obj = new SceneObject("a");
                    // Unlike an inactive object, a disabled component on an active one is created
                    // on joining the scene. Enabled, Started and the ticks wait until it is
                    // switched on.
                    obj.AddComponent<Probe>().IsEnabled = false;
                    World.ActiveScene.Add(obj);
                    World.Step(0.1f);
                    Journal.Add("enable");
                    obj.GetComponent<Probe>()!.IsEnabled = true;
                    World.Step(0.1f);
                }, new[] { "a:created", "enable", "a:enabled", "a:started", "a:tick" });

            case "disable and enable":
                return (() =>
                {
                    var obj = World.CreateObject("a");
                    obj.AddComponent<Probe>();
                    World.Step(0.1f);
                    // Switching off and on again repeats only Disabled and Enabled. Created and
                    // Started run once in a component's life, and the step in between adds no
                    // tick.
                    obj.SetActive(false);
                    World.Step(0.1f);
                    obj.SetActive(true);
                    World.Step(0.1f);
                }, new[] { "a:created", "a:enabled", "a:started", "a:tick", "a:disabled", "a:enabled", "a:tick" });

            case "destroy at end of frame":
                return (() =>
                {
                    var obj = World.CreateObject("a");
                    obj.AddComponent<Probe>();
                    new SceneObject("b", obj).AddComponent<Probe>();
                    World.Step(0.1f);
                    // Destroying an object lets its components tick once more in the next step,
                    // whereas a component destroyed directly gets no further tick. At the end
                    // Disabled runs for the whole tree before the first Destroyed, and the second
                    // step adds nothing.
                    World.Destroy(obj);
                    Journal.Add("destroy called");
                    Steps(2);
                }, new[]
                {
                    "a:created", "a:enabled", "b:created", "b:enabled", "a:started", "b:started", "a:tick", "b:tick",
                    "destroy called", "a:tick", "b:tick", "a:disabled", "b:disabled", "a:destroyed", "b:destroyed",
                });

            case "created during a tick":
                return (() =>
                {
                    // The object is spawned during the first step's ticks and logs just one tick
                    // over two steps, so it starts and ticks from the second step on.
                    World.CreateObject("spawner").AddComponent<Spawner>();
                    Steps(2);
                }, new[] { "spawned:created", "spawned:enabled", "spawned:started", "spawned:tick" });

            case "template stays out of the loop":
                return (() =>
                {
                    var template = new SceneObject("t");
                    template.AddComponent<Probe>();
                    // Toggling, stepping and destroying a detached object must leave the journal
                    // empty, since hooks belong to objects in a scene.
                    template.SetActive(false);
                    template.SetActive(true);
                    Steps(2);
                    World.Destroy(template);
                    World.Step(0.1f);
                }, Array.Empty<string>());

            case "detached tree added to a scene":
                return (() =>
                {
                    var root = new SceneObject("r");
                    // The child's Probe is added before the root's, yet the root's hooks come
                    // first: order follows the tree, not the time of adding.
                    new SceneObject("c", root).AddComponent<Probe>();
                    root.AddComponent<Probe>();
                    World.ActiveScene.Add(root);
                    Journal.Add("returned");
                }, new[] { "r:created", "r:enabled", "c:created", "c:enabled", "returned" });

            case "reparent out of the scene and back":
                return (() =>
                {
                    var live = World.CreateObject("a");
                    live.AddComponent<Probe>();
                    var holder = new SceneObject("holder");
                    // Moving under a detached parent disables the component without destroying it.
                    // Adding the holder to the scene enables it again with no second Created, and
                    // no step runs here, so nothing is started.
                    live.SetParent(holder);
                    Journal.Add("detached");
                    World.ActiveScene.Add(holder);
                }, new[] { "a:created", "a:enabled", "a:disabled", "detached", "a:enabled" });

            default:
                throw new ArgumentException(scenario);
        }
    }

    /// <summary>
    /// Left unsealed so that the variants below can change the run order and keep the same logging.
    /// Without the attribute it sorts as order 0.
    /// </summary>
    private class Probe : Behaviour, ITicking
    {
        protected override void Created() => Journal.Add(Name + ":created");

        protected override void Enabled() => Journal.Add(Name + ":enabled");

        protected override void Started() => Journal.Add(Name + ":started");

        public void Tick() => Journal.Add(Name + ":tick");

        protected override void Disabled() => Journal.Add(Name + ":disabled");

        protected override void Destroyed() => Journal.Add(Name + ":destroyed");

        protected override void Edited() => Journal.Add(Name + ":edited");
    }

    /// <summary>
    /// Lower numbers run earlier, so this comes ahead of a plain Probe both in ticks and in the
    /// hooks of a scene load.
    /// </summary>
    [RunOrder(-1000)]
    private sealed class FirstProbe : Probe
    {
    }

    private sealed class ActivityWatcher : Behaviour
    {
        public bool? RunningInDisabled;

        protected override void Disabled() => RunningInDisabled = IsActiveAndEnabled;
    }

    [RunOrder(-5)]
    private sealed class EarlyProbe : Probe
    {
    }

    [RunOrder(7)]
    private sealed class LateProbe : Probe
    {
    }

    // Has the method but does not opt in.
    private sealed class Idle : Component
    {
        public void Tick() => Journal.Add(Name + ":idle tick");
    }

    [RunOrder(-1000)]
    private sealed class Killer : Behaviour, ITicking
    {
        public Component? victim;
        public ComponentState stateAfterDestroy;

        public void Tick()
        {
            World.Destroy(victim);
            // Read straight after the call, so it shows the pending state before the end of the
            // frame turns it into Destroyed.
            stateAfterDestroy = victim!.State;
        }
    }

    private sealed class Spawner : Behaviour, ITicking
    {
        private bool done;

        public void Tick()
        {
            // Spawns once only; otherwise the second step would add another object and more
            // journal entries.
            if (!done)
            {
                done = true;
                World.CreateObject("spawned").AddComponent<Probe>();
            }
        }
    }

    private sealed class Finder : Behaviour
    {
        public string? FoundInStart;

        protected override void Started()
        {
            foreach (var probe in World.FindAll<Probe>())
            {
                // Overwritten on each pass, so it ends as the last Probe in search order and stays
                // null if there is none.
                FoundInStart = probe.Name;
            }
        }
    }

    private sealed class Thrower : Behaviour, ITicking
    {
        protected override void Created() => throw new InvalidOperationException("boom");

        public void Tick() => throw new InvalidOperationException("boom");
    }
}
