/*
 * Checks when destruction takes effect and which hooks it runs. The constructor puts a Part on a
 * live level and another on its child site, the second linked to the first. Destroy only marks its
 * target, which goes at the end of the next step, while DestroyImmediate finishes inside the call.
 * Part records its hooks and Killer destroys its victim from within a tick, so tests can look at
 * the state both during and after the frame.
 */
namespace Stage.Tests;

public class DestructionTests : StageTest
{
    private readonly SceneObject level;
    private readonly SceneObject site;
    private readonly Part part;

    public DestructionTests()
    {
        level = World.CreateObject("level");
        site = new SceneObject("site", level);
        part = site.AddComponent<Part>();
        part.link = level.AddComponent<Part>();
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        var killer = World.CreateObject("killer").AddComponent<Killer>();
        killer.victim = level;
        World.Step(0.1f);

        Assert.True(killer.victimAliveAfterDestroyCall);
        Assert.False(level.IsAlive());
        Assert.False(site.IsAlive());
        Assert.False(part.IsAlive());
        Assert.True(part.destroyedRan);
        Assert.DoesNotContain(level, World.ActiveScene.Roots);
    }

    [Fact]
    public void ReferencesToDestroyedThingsReadAsAbsent()
    {
        World.Destroy(site);
        World.Step(0.1f);
        Assert.False(part.IsAlive());
        Assert.True(part.link.IsAlive());
        Assert.Empty(level.Children);
        // The level's own Part is the one left; the site's went with its object.
        Assert.Single(level.GetComponentsInChildren<Part>(true));
        // IsAlive can be called on a null reference and then gives false, so callers need no null
        // check first.
        Assert.False(((Part?)null).IsAlive());
    }

    [Fact]
    public void DestroyImmediateRunsHooksInsideTheCall()
    {
        World.DestroyImmediate(site);
        Assert.True(part.destroyedRan);
        Assert.True(part.disabledRan);
        Assert.False(site.IsAlive());
        Assert.Empty(level.Children);
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        World.Destroy(part);
        // Until the step ends, a component marked for destruction is still found on its object.
        Assert.Same(part, site.GetComponent<Part>());
        World.Step(0.1f);
        Assert.Null(site.GetComponent<Part>());
        Assert.True(site.IsAlive());
        Assert.True(part.destroyedRan);
    }

    [Fact]
    public void DestroyedHookOnlyForComponentsThatWereCreated()
    {
        var sleeping = new SceneObject("sleeping", level);
        // Deactivated before the Part is added, so that Part is never created. It still dies with
        // the level, but without a Destroyed hook.
        sleeping.SetActive(false);
        var never = sleeping.AddComponent<Part>();
        World.Destroy(level);
        World.Step(0.1f);
        Assert.False(never.destroyedRan);
        Assert.False(never.IsAlive());
    }

    [Fact]
    public void DestroyTwiceAndDestroyNullAreHarmless()
    {
        World.Destroy(site);
        World.Destroy(site);
        // The casts pick the overload, since a bare null would fit both objects and components.
        World.Destroy((SceneObject?)null);
        World.DestroyImmediate((Component?)null);
        World.Step(0.1f);
        Assert.Equal(1, part.destroyedCount);
    }

    private sealed class Part : Behaviour
    {
        public Part? link;
        public bool destroyedRan;
        public bool disabledRan;
        public int destroyedCount;

        protected override void Disabled() => disabledRan = true;

        protected override void Destroyed()
        {
            destroyedRan = true;
            destroyedCount++;
        }
    }

    private sealed class Killer : Behaviour, ITicking
    {
        public SceneObject? victim;
        public bool victimAliveAfterDestroyCall;

        public void Tick()
        {
            World.Destroy(victim);
            // Also looks up a Part beneath the victim, to show that the tree is still intact after
            // the call and not just the flag.
            victimAliveAfterDestroyCall = victim.IsAlive() && victim!.GetComponentInChildren<Part>() != null;
        }
    }
}
