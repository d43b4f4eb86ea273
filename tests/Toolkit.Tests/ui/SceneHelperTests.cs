/*
 * Covers the components that tie scene objects to game events: a bridge that forwards an event to
 * calls, a collision trigger that raises one, and particle effects that burst or play on one. Most
 * tests set a component up through Live, raise an event or step the world, then look at recorded
 * calls, log lines or the number of subscriptions left after destruction. The rest check the
 * listing of scenes and root objects and the layer mask test.
 */
using System.Numerics;
using QuilloToolkit.EasyGame;
using Stage;
using Xunit;

namespace Toolkit.Tests.Ui;

public class SceneHelperTests : UiFixture
{
    [Fact]
    public void BridgeCreatedThenInitializedRunsItsCallsOncePerEvent()
    {
        var target = Live<CallRecorder>("Target");
        var bridge = Live<StageEventBridge>("Bridge", b =>
        {
            b.eventId = EventsIds.Win;
            b.eventToCall = new BridgeEvent();
            b.eventToCall.AddCall(target, nameof(CallRecorder.Hit));
            b.eventToCall.AddListener(() => target.Calls.Add("listener"));
        });
        // The bridge is already live here, so this repeats its set-up; a second subscription would
        // show up as doubled calls below.
        bridge.Initialize();

        Events.InvokeEvent(EventsIds.Win);
        Events.InvokeEvent(EventsIds.Loose);

        // The call added by name runs before the listener, and the Loose event adds nothing.
        Assert.Equal(new[] { "Hit", "listener" }, target.Calls);
    }

    [Fact]
    public void BridgeWithoutCallsDoesNothing()
    {
        Live<StageEventBridge>("Empty", b => b.eventId = EventsIds.Win);
        Live<StageEventBridge>("NoCalls", b =>
        {
            b.eventId = EventsIds.Win;
            b.eventToCall = new BridgeEvent();
        });
        using var log = Log.Capture();

        Events.InvokeEvent(EventsIds.Win);

        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyedBridgeIsNotReachedAnyMore(bool activeAtStart)
    {
        // The spy is in place before the bridge exists, so it can count what the bridge subscribes
        // and takes back.
        var spy = Spy<EventsSystemInterface>();
        var target = Live<CallRecorder>("Target");
        var obj = new SceneObject("Bridge");
        obj.SetActive(activeAtStart);
        var bridge = obj.AddComponent<StageEventBridge>();
        bridge.eventId = EventsIds.NewLevelStart;
        bridge.eventToCall = new BridgeEvent();
        bridge.eventToCall.AddListener(() => target.Calls.Add("listener"));
        World.ActiveScene.Add(obj);
        // Called by hand so that even the bridge on an inactive object is set up before it is
        // destroyed.
        bridge.Initialize();

        World.Destroy(obj);
        // Gives the destruction a frame to take effect before the event is raised.
        World.Step(0.016f);
        Events.InvokeEvent(EventsIds.NewLevelStart);

        Assert.Empty(target.Calls);
        if (activeAtStart)
        {
            Assert.Equal(0, spy.Subscriptions(bridge));
        }
    }

    [Fact]
    public void ContactOnAReactingLayerRaisesOnceUntilTheActivatorMovesAway()
    {
        int raised = 0;
        Events.AddAction(EventsIds.Win, () => raised++);
        var trigger = BuildTrigger(reactOnLayer: 3, delay: 0.25f);
        var first = Body("First", 3, new Vector3(0.5f, 0, 0));
        using var log = Log.Capture();

        World.Step(0.016f);
        Assert.Same(first, trigger.lastActivator);
        Assert.Equal(0.5f, trigger.distance, 4);
        Assert.Contains("Invoking event Win with delay of 0.25 seconds.", log.Infos);

        // A second body on the reacting layer touches the trigger while the first still holds it,
        // and must be ignored.
        var second = Body("Second", 3, new Vector3(-0.5f, 0, 0));
        World.Step(0.016f);
        Assert.Same(first, trigger.lastActivator);

        // Moving away by less than the margin keeps the trigger armed for the first only.
        first.Transform.Position = new Vector3(0.9f, 0, 0);
        World.Step(0.016f);
        Assert.Same(first, trigger.lastActivator);
        first.Transform.Position = new Vector3(5f, 0, 0);
        World.Step(0.016f);
        Assert.Null(trigger.lastActivator);

        // The second body is still touching; only a new contact triggers again.
        second.Transform.Position = new Vector3(5f, 5f, 0);
        World.Step(0.016f);
        second.Transform.Position = new Vector3(0.2f, 0, 0);
        World.Step(0.016f);
        Assert.Same(second, trigger.lastActivator);

        // The six short frames above add up to 0.096 s, less than the 0.25 s delay; this half
        // second lets both delayed events arrive.
        StepFor(0.5f, 0.05f);
        Assert.Equal(2, raised);
        Assert.Equal(2, log.Infos.Count(l => l.StartsWith("Invoking event ")));
    }

    [Fact]
    public void ContactOutsideTheMaskIsLoggedAndIgnored()
    {
        Layers.SetName(8, "Trucks");
        // Reacting on layer 3 gives the mask 1 << 3 = 8, the same number as the stranger's layer
        // index, so confusing index and mask would let the contact through.
        var trigger = BuildTrigger(reactOnLayer: 3, delay: 0f);
        using var log = Log.Capture();

        Body("Stranger", 8, Vector3.Zero);
        World.Step(0.016f);

        Assert.Null(trigger.lastActivator);
        var line = Assert.Single(log.Infos);
        Assert.EndsWith(": 8 > Trucks", line);
        // The layer name is set through static calls and would otherwise carry over into later
        // tests.
        Layers.ResetNames();
    }

    [Fact]
    public void BurstEmitsOnItsEventAndStopsOnceDestroyed()
    {
        var spy = Spy<EventsSystemInterface>();
        var burst = Live<OnEventParticleBurst>("Sparks", b =>
        {
            b.Owner.AddComponent<ParticleEffect>();
            b.burstEventId = EventsIds.Win;
            b.burstParticlesCount = 12;
        });
        burst.Initialize();
        var effect = burst.particleSystem!;

        Events.InvokeEvent(EventsIds.Win);
        Assert.Equal(12, effect.EmittedTotal);

        // A second initialize subscribes again; destruction takes back both.
        burst.Initialize();
        Events.InvokeEvent(EventsIds.Win);
        // Two subscriptions emit 12 each, so the total goes from 12 to 12 + 24 = 36.
        Assert.Equal(36, effect.EmittedTotal);

        World.Destroy(burst.Owner);
        World.Step(0.016f);
        Events.InvokeEvent(EventsIds.Win);
        Assert.Equal(36, effect.EmittedTotal);
        Assert.Equal(0, spy.Subscriptions(burst));
    }

    [Fact]
    public void PlayInitializesOnceStartsTheEffectAndUnsubscribesWhenDestroyed()
    {
        var spy = Spy<EventsSystemInterface>();
        using var log = Log.Capture();
        var play = Live<OnEventParticlePlay>("Confetti", p =>
        {
            p.Owner.AddComponent<ParticleEffect>();
            p.playEventId = EventsIds.Win;
        });
        // The component already initializes itself on going live, so this call must add no second
        // log line and no second start of the effect.
        play.Initialize();
        var effect = play.particleSystem!;

        Assert.Equal(new[] { "OnEventParticlePlay initialized!Confetti (Stage.ParticleEffect)" }, log.Infos);
        Events.InvokeEvent(EventsIds.Win);
        Assert.Equal(1, effect.PlayCount);

        World.Destroy(play.Owner);
        World.Step(0.016f);
        Assert.Equal(0, spy.Subscriptions(play));
    }

    [Fact]
    public void PlayWithoutAnEffectLogsNothingAfterTheText()
    {
        using var log = Log.Capture();
        Live<OnEventParticlePlay>("Bare", p => p.playEventId = EventsIds.Win);

        Events.InvokeEvent(EventsIds.Win);

        // With no effect the text after the exclamation mark is empty, and raising the event
        // neither throws nor logs.
        Assert.Equal(new[] { "OnEventParticlePlay initialized!" }, log.Infos);
    }

    [Fact]
    public void FindListsOpenScenesAndTheirRoots()
    {
        var a = World.CreateObject("A");
        var b = World.CreateObject("B");
        new SceneObject("Child", a);
        var kept = World.CreateObject("Kept");
        World.KeepAcrossScenes(kept);

        Assert.Equal(World.Scenes, Find.AllOpenScenes());
        // The child is left out because it has a parent, while the object kept across scenes still
        // counts as a root.
        Assert.Equal(new[] { a, b, kept }, Find.AllRoots());

        var list = new List<SceneObject>();
        Find.AllRoots(list, true);
        // Passing true empties the list first, so a repeated call still leaves three entries;
        // passing false below appends three more.
        Find.AllRoots(list, true);
        Assert.Equal(new[] { a, b, kept }, list);
        Find.AllRoots(list, false);
        Assert.Equal(6, list.Count);
    }

    /// <summary>
    /// C# shifts an int by the low five bits of the count, so 35 and -29 both mean bit 3.
    /// int.MinValue has only bit 31 set and is negative, so a test for "greater than zero" would
    /// miss it.
    /// </summary>
    [Theory]
    [InlineData(0b1001, 3, true)]
    [InlineData(0b1001, 35, true)]
    [InlineData(0b1001, 2, false)]
    [InlineData(0b1001, 0, true)]
    [InlineData(0b1001, -29, true)]
    [InlineData(int.MinValue, 31, true)]
    [InlineData(int.MinValue, 63, true)]
    [InlineData(0, 5, false)]
    public void ContainsTakesTheLayerModulo32(int mask, int layer, bool expected)
    {
        Assert.Equal(expected, StageExtensions.Contains(mask, layer));
    }

    private static EventOnCollision BuildTrigger(int reactOnLayer, float delay)
    {
        return Live<EventOnCollision>("Goal", t =>
        {
            t.Owner.AddComponent<BoxCollider>();
            t.eventToInvoke = EventsIds.Win;
            t.delay = delay;
            t.reactOnLayers = 1 << reactOnLayer;
        });
    }

    private static SceneObject Body(string name, int layer, Vector3 position)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>();
        // Joins the scene last, so that the body's first contact already has its layer, position
        // and collider.
        World.ActiveScene.Add(obj);
        return obj;
    }
}

/// <summary>
/// Target for bridge calls: it notes each call in order, so tests can check both count and
/// sequence. AddCall receives Hit by name, hence the nameof at its callers.
/// </summary>
public sealed class CallRecorder : Component
{
    public List<string> Calls { get; } = new();

    public void Hit() => Calls.Add(nameof(Hit));
}
