/*
 * Checks components that show or hide their object, driven either by events or by comparing stored
 * values. Each test configures a component through Live before its object joins the scene, then
 * raises events or writes to storage and reads the active flag, the scale or the log. Reactions
 * happen within the call that raises or writes, so only the tween and destruction tests step the
 * world. Subscription counts come from a spy that has to be installed before the component is
 * created.
 */
using System.Numerics;
using QuilloToolkit.EasyGame;
using Stage;
using Xunit;

namespace Toolkit.Tests.Ui;

public class VisibilityTests : UiFixture
{
    [Fact]
    public void EventVisibilityInitializesOnceAtCreationAndLogsOnce()
    {
        // Capture starts before creation, so the list holds the line written by the creation hook.
        // The explicit Initialize further down must add no second one.
        using var log = Log.Capture();
        var v = Live<EventBasedVisibility>("Banner", c =>
        {
            c.showAt = new[] { EventsIds.Win };
            c.hideAt = new[] { EventsIds.NextLevel };
            c.hideAfterInitialization = true;
        });
        v.Initialize();

        Assert.Equal(new[] { "Banner (EventBaseVisibility) Initialized!" }, log.Infos);
        Assert.False(v.Owner.ActiveSelf);

        // Hidden objects keep listening, so a show brings them back.
        Events.InvokeEvent(EventsIds.Win);
        Assert.True(v.Owner.ActiveSelf);
        Events.InvokeEvent(EventsIds.NextLevel);
        Assert.False(v.Owner.ActiveSelf);
    }

    /// <summary>
    /// Both handlers run for the one event and the hide comes last. The object starts active, so
    /// ending hidden proves that the hide ran.
    /// </summary>
    [Fact]
    public void EventListedUnderShowAndHideEndsHidden()
    {
        var v = Live<EventBasedVisibility>("Both", c =>
        {
            c.showAt = new[] { EventsIds.Loose };
            c.hideAt = new[] { EventsIds.Loose };
        });

        Events.InvokeEvent(EventsIds.Loose);

        Assert.False(v.Owner.ActiveSelf);
    }

    [Fact]
    public void EventVisibilityRemovesItsSubscriptionsWhenDestroyed()
    {
        // The spy replaces the registered bus, so it sees only subscriptions made after this
        // point. It matches them by the target of the action, here the component itself.
        var spy = Spy<EventsSystemInterface>();
        var v = Live<EventBasedVisibility>("Gone", c =>
        {
            c.showAt = new[] { EventsIds.Win, EventsIds.Loose };
            c.hideAt = new[] { EventsIds.Win };
        });
        // Two show events plus one hide event make three, with Win counted once for each list.
        Assert.Equal(3, spy.Subscriptions(v));

        World.Destroy(v.Owner);
        // Gives the destruction a frame to take effect before the subscriptions are counted.
        World.Step(0.016f);

        Assert.Equal(0, spy.Subscriptions(v));
    }

    /// <summary>
    /// A missing value reads as true on either side. With the condition id None the constant is
    /// used; with another id the constant is ignored. The sixth row shows this: stored false equals
    /// the other false and the object is shown, although the constant is true. A condition outside
    /// the enum, such as 7, hides the object.
    /// </summary>
    [Theory]
    [InlineData(null, StorageIds.None, null, eBoolCondition.Equals, true, true)]
    [InlineData(true, StorageIds.None, null, eBoolCondition.Equals, true, true)]
    [InlineData(false, StorageIds.None, null, eBoolCondition.Equals, true, false)]
    [InlineData(false, StorageIds.None, null, eBoolCondition.IsDifferent, true, true)]
    [InlineData(true, StorageIds.None, null, (eBoolCondition)7, true, false)]
    [InlineData(false, StorageIds.HapticsEnabled, false, eBoolCondition.Equals, true, true)]
    [InlineData(null, StorageIds.HapticsEnabled, false, eBoolCondition.Equals, false, false)]
    [InlineData(null, StorageIds.HapticsEnabled, null, eBoolCondition.Equals, false, true)]
    public void BoolVisibilityComparesWithTheConstantOrTheOtherValue(
        bool? stored, StorageIds conditionId, bool? storedCondition, eBoolCondition condition, bool value, bool shown)
    {
        // Null leaves the key unwritten, which is a different case from storing false.
        if (stored.HasValue)
        {
            Storage.SetValue(StorageIds.TrucksReturnHome, stored.Value);
        }

        if (storedCondition.HasValue)
        {
            Storage.SetValue(conditionId, storedCondition.Value);
        }

        var v = Live<StorageBoolValueBasedVisibility>("Check", c =>
        {
            c.valueId = StorageIds.TrucksReturnHome;
            c.conditionValueId = conditionId;
            c.condition = condition;
            c.value = value;
        });

        Assert.Equal(shown, v.Owner.ActiveSelf);
    }

    [Fact]
    public void BoolVisibilityFollowsBothWatchedValues()
    {
        var v = Live<StorageBoolValueBasedVisibility>("Check", c =>
        {
            c.valueId = StorageIds.TrucksReturnHome;
            c.conditionValueId = StorageIds.HapticsEnabled;
        });
        // Neither key is stored, so both sides read as true and match. The first write makes it
        // false against true, hidden; the second makes it false against false, shown again.
        Assert.True(v.Owner.ActiveSelf);

        Storage.SetValue(StorageIds.TrucksReturnHome, false);
        Assert.False(v.Owner.ActiveSelf);
        Storage.SetValue(StorageIds.HapticsEnabled, false);
        Assert.True(v.Owner.ActiveSelf);
    }

    /// <summary>
    /// The stored number is the left operand, so Less with 3 and 5 means 3 &lt; 5. The undefined
    /// condition 9 hides the object even though both numbers are 4.
    /// </summary>
    [Theory]
    [InlineData(eCondition.EqualOrGreater, 3, 3, true)]
    [InlineData(eCondition.Greater, 3, 3, false)]
    [InlineData(eCondition.Less, 3, 5, true)]
    [InlineData(eCondition.Less, 5, 5, false)]
    [InlineData(eCondition.EqualOrLess, 5, 5, true)]
    [InlineData(eCondition.EqualOrLess, 6, 5, false)]
    [InlineData(eCondition.Equal, 4, 4, true)]
    [InlineData(eCondition.Equal, 4, 3, false)]
    [InlineData((eCondition)9, 4, 4, false)]
    public void IntVisibilityComparesWithTheConstant(eCondition condition, int stored, int value, bool shown)
    {
        Storage.SetValue(StorageIds.CurrentLevelIndex, stored);

        var v = Live<StorageIntValueBasedVisibility>("Check", c =>
        {
            c.valueId = StorageIds.CurrentLevelIndex;
            c.condition = condition;
            c.value = value;
        });

        Assert.Equal(shown, v.Owner.ActiveSelf);
    }

    [Fact]
    public void IntVisibilityLogsEachEvaluationInTheExactForm()
    {
        Storage.SetValue(StorageIds.CurrentLevelIndex, 3);
        using var log = Log.Capture();

        var v = Live<StorageIntValueBasedVisibility>("Tutorial", c =>
        {
            c.valueId = StorageIds.CurrentLevelIndex;
            c.condition = eCondition.Less;
            c.value = 5;
        });
        // An explicit call after the creation hook must not evaluate or log again.
        v.Initialize();

        // Subscribing to each of the two keys evaluates once.
        Assert.Equal(Enumerable.Repeat("Condition | Value: 3 vs. 5 (Less) CurrentLevelIndex:None", 2), log.Infos);
        Assert.True(v.Owner.ActiveSelf);
    }

    [Fact]
    public void IntVisibilityReadsSubIdentifiedValuesOnBothSides()
    {
        Storage.SetValue(StorageIds.CustomCameras, "a", 2);
        Storage.SetValue(StorageIds.CurrentLevelIndex, "b", 7);
        using var log = Log.Capture();

        var v = Live<StorageIntValueBasedVisibility>("Check", c =>
        {
            c.valueId = StorageIds.CustomCameras;
            c.optionalValueSubId = "a";
            c.conditionValueId = StorageIds.CurrentLevelIndex;
            c.optionalConditionValueSubId = "b";
            c.condition = eCondition.Greater;
            // A decoy: 2 > -100 would show the object, so staying hidden proves that 2 was
            // compared with the stored 7.
            c.value = -100;
        });
        Assert.False(v.Owner.ActiveSelf);
        Assert.Equal("Condition | Value: 2 vs. 7 (Greater) CustomCamerasa:CurrentLevelIndexb", log.Infos.Last());

        Storage.SetValue(StorageIds.CustomCameras, "a", 8);
        Assert.True(v.Owner.ActiveSelf);
        // Writes the same id without a sub id, which is a separate value. If it were taken for the
        // watched one, 0 > 7 would hide the object.
        Storage.SetValue(StorageIds.CustomCameras, 0);
        Assert.True(v.Owner.ActiveSelf);
    }

    [Fact]
    public void ScaleModeKeepsTheObjectActiveAndTweensItsScale()
    {
        Storage.SetValue(StorageIds.CurrentLevelIndex, 1);
        // Uneven, non-unit scales, so that growing back to a plain scale of one would be noticed.
        var designed = new Vector3(2f, 3f, 4f);
        var v = Live<StorageIntValueBasedVisibility>("Hint", c =>
        {
            c.Transform.LocalScale = designed;
            c.valueId = StorageIds.CurrentLevelIndex;
            c.condition = eCondition.Less;
            c.value = 3;
            c.useScaleInsteadOfInactive = true;
        });
        // Runs past the half-second tween, so the shrink starts from the full designed scale.
        StepFor(0.6f, 0.05f);
        Assert.Equal(designed, v.Transform.LocalScale);

        Storage.SetValue(StorageIds.CurrentLevelIndex, 5);
        // Halfway through the half-second shrink, the default ease has covered three quarters of the way.
        Steps(5, 0.05f);
        Assert.True(v.Owner.ActiveSelf);
        // Three quarters of the way from 2 to 0 leaves 2 * 0.25 = 0.5.
        Assert.Equal(0.5f, v.Transform.LocalScale.X, 4);
        Steps(5, 0.05f);
        Assert.Equal(Vector3.Zero, v.Transform.LocalScale);
        Assert.True(v.Owner.ActiveSelf);

        // The scale is zero now, so the component must have kept the designed scale to return to
        // it.
        Storage.SetValue(StorageIds.CurrentLevelIndex, 0);
        StepFor(0.6f, 0.05f);
        Assert.Equal(designed, v.Transform.LocalScale);
    }

    [Fact]
    public void StorageVisibilityStopsListeningWhenDestroyed()
    {
        var spy = Spy<StorageInterface>();
        var v = Live<StorageIntValueBasedVisibility>("Gone", c =>
        {
            c.valueId = StorageIds.CustomCameras;
            c.optionalValueSubId = "x";
            c.conditionValueId = StorageIds.CurrentLevelIndex;
        });
        // One subscription for each of the two ids, the first made under its sub id.
        Assert.Equal(2, spy.Subscriptions(v));
        World.Destroy(v.Owner);
        World.Step(0.016f);
        // Evaluations write to the log, so an empty log after the write shows that none took
        // place.
        using var log = Log.Capture();

        Storage.SetValue(StorageIds.CurrentLevelIndex, 2);

        Assert.Equal(0, spy.Subscriptions(v));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void InactiveVisibilityInitializedByStartUpReactsWithoutItsCreationHook()
    {
        var obj = new SceneObject("Sleeper");
        // Inactive before it joins the scene, so the creation hook does not run and the direct
        // Initialize call has to do the subscribing.
        obj.SetActive(false);
        var v = obj.AddComponent<EventBasedVisibility>();
        v.showAt = new[] { EventsIds.OpenSettings };
        World.ActiveScene.Add(obj);
        v.Initialize();

        Events.InvokeEvent(EventsIds.OpenSettings);

        Assert.True(obj.ActiveSelf);
        Assert.True(v.initialized);
    }
}
