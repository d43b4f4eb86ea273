/*
 * Brings up a whole scene through Bootstrap and checks that storage, events, input and the
 * interface work together. The first test stores values, loads a scene with set-up components,
 * helpers and windows, then drives it by events and button clicks as a player would. The second
 * checks the order within a frame: input must be sampled before ordinary components tick, which
 * TouchProbe observes.
 */
using QuilloToolkit.EasyGame;
using Stage;
using Xunit;

namespace Toolkit.Tests.Ui;

/// <summary>The widgets and helpers brought up by the real start-up, as a shipped scene places them.</summary>
public class StartUpTests : UiFixture
{
    /// <summary>
    /// Runs after the base constructor and empties the registry, so the modules found later were
    /// put there by the set-up components under test.
    /// </summary>
    public StartUpTests() => Modules.Clear();

    [Fact]
    public void StartUpWiresTheInterfaceOnce()
    {
        // Stored before the scene loads, since the label and the toggle take their first state
        // from these values.
        Storage.SetValue(StorageIds.CurrentLevelIndex, 4);
        Storage.SetValue(StorageIds.TrucksReturnHome, true);
        // Filled in by the scene callback, which has to run before LoadScene returns for the
        // checks below to work.
        StageEventBridge bridge = null!;
        CallRecorder recorder = null!;
        SceneObject uiRoot = null!, settings = null!, trucksToggle = null!, endWindow = null!;
        LabelStorageInt level = null!;
        EventBasedVisibility banner = null!;

        World.LoadScene("Game", scene =>
        {
            var game = new SceneObject("Game");
            new SceneObject("Storage", game).AddComponent<StorageSetup>();
            new SceneObject("Events", game).AddComponent<EventsSystemSetup>();
            new SceneObject("Input", game).AddComponent<EasyInputSetup>();
            var boot = game.AddComponent<Bootstrap>();
            scene.Add(game);

            // A bridge on an object built before the start-up runs: its own creation and the start-up both initialize it.
            var helpers = new SceneObject("Helpers");
            recorder = helpers.AddComponent<CallRecorder>();
            bridge = helpers.AddComponent<StageEventBridge>();
            bridge.eventId = EventsIds.Win;
            bridge.eventToCall = new BridgeEvent();
            bridge.eventToCall.AddCall(recorder, nameof(CallRecorder.Hit));
            banner = helpers.AddComponent<EventBasedVisibility>();
            banner.showAt = new[] { EventsIds.Win };
            scene.Add(helpers);

            uiRoot = new SceneObject("UI");
            uiRoot.AddComponent<UI>();
            var hud = new SceneObject("HUD", uiRoot);
            level = new SceneObject("Level", hud).AddComponent<LabelStorageInt>();
            level.Owner.AddComponent<TextLabel>();
            level.storageId = StorageIds.CurrentLevelIndex;
            level.prefix = "Level ";
            level.valueOffset = 1;
            settings = new SceneObject("Settings", uiRoot);
            var window = settings.AddComponent<Window>();
            window.showAtEvents = new[] { EventsIds.OpenSettings };
            window.hideAtEvents = new[] { EventsIds.CloseSettings };
            trucksToggle = new SceneObject("TrucksReturn", settings);
            trucksToggle.AddComponent<UIButton>();
            var selector = trucksToggle.AddComponent<ButtonValuesChildrenNames>();
            selector.storageId = StorageIds.TrucksReturnHome;
            selector.saveValueType = ButtonSaveValueType.Boolean;
            new SceneObject("Off", trucksToggle);
            new SceneObject("On", trucksToggle);
            // The children's order gives the values, Off = 0 and On = 1; a click adds 1, so from
            // On it wraps round to Off.
            trucksToggle.AddComponent<ButtonValueChange>().onClickValueOffset = 1;
            endWindow = new SceneObject("End", uiRoot);
            endWindow.AddComponent<Window>().showAtEvents = new[] { EventsIds.Win };
            var next = new SceneObject("Next", endWindow);
            next.AddComponent<UIButton>();
            next.AddComponent<ButtonEvent>().eventToInvoke = EventsIds.NextLevel;
            scene.Add(uiRoot);

            boot.manualOrderedInitialization = new[] { uiRoot };
        });

        var events = Modules.EventsSystem;
        var storage = Modules.Storage;
        Assert.NotNull(Modules.Input);
        Assert.True(bridge.connected);
        Assert.True(banner.initialized);
        // The stored index 4 plus the offset 1, after the prefix, gives "Level 5".
        Assert.Equal("Level 5", level.GetComponent<TextLabel>()!.Text);
        // This includes the HUD, which has no Window; its label was filled in all the same.
        Assert.All(uiRoot.Children, c => Assert.False(c.ActiveSelf));
        Assert.True(trucksToggle.FindChild("On")!.ActiveSelf);

        events.InvokeEvent(EventsIds.OpenSettings);
        Assert.True(settings.ActiveSelf);
        trucksToggle.GetComponent<UIButton>()!.Click();
        // The call passes true, so a false result must come from what the click stored.
        Assert.False(storage.GetValue(StorageIds.TrucksReturnHome, true));
        Assert.True(trucksToggle.FindChild("Off")!.ActiveSelf);
        events.InvokeEvent(EventsIds.CloseSettings);
        Assert.False(settings.ActiveSelf);

        int nextLevel = 0;
        events.AddAction(EventsIds.NextLevel, () => nextLevel++);
        events.InvokeEvent(EventsIds.Win);
        // A single Hit shows that initializing the bridge twice did not subscribe it twice.
        Assert.Equal(new[] { "Hit" }, recorder.Calls);
        Assert.True(endWindow.ActiveSelf);
        endWindow.FindChild("Next")!.GetComponent<UIButton>()!.Click();
        Assert.Equal(1, nextLevel);
    }

    [Fact]
    public void InputSetupSamplesBeforeOrdinaryTicks()
    {
        var observer = new SceneObject("Observer");
        var probe = observer.AddComponent<TouchProbe>();
        var setup = new SceneObject("Input").AddComponent<EasyInputSetup>();
        // The probe joins the scene before the input set-up, so ticking in order of arrival would
        // let it look too early.
        World.ActiveScene.Add(observer);
        World.ActiveScene.Add(setup.Owner);
        // There is no Bootstrap in this scene, so the set-up is initialized by hand.
        setup.Initialize();

        Pointer.Feed(new System.Numerics.Vector2(10, 10), pressed: true, held: true, released: false);
        World.Step(0.016f);

        Assert.True(probe.SawTouched);
    }
}

public sealed class TouchProbe : Component, ITicking
{
    public bool SawTouched { get; private set; }

    /// <summary>
    /// Once true it stays true, so a touch seen in any frame is kept; a missing input module counts
    /// as no touch.
    /// </summary>
    public void Tick() => SawTouched |= Modules.Input?.Touched() ?? false;
}
