/*
 * Covers the haptics module against a device that records what it played, and the fake ads module
 * against a real events bus. The constructor installs the device and registers storage and events
 * before a test body builds a Haptic or an AdsFake. Haptic tests go from the stored switch to
 * device.Played; ads tests go from a request, through the completion event, to the event the
 * request asked for.
 */
using QuilloToolkit.EasyGame;
using Stage;
using Xunit;

namespace Toolkit.Tests.Framework;

public class HapticAndAdsTests : FrameworkFixture
{
    private readonly NullHapticsDevice device = new();

    public HapticAndAdsTests()
    {
        App.Haptics = device;
        Modules.Register<StorageInterface>(new Storage());
        Modules.Register<EventsSystemInterface>(new EventsSystem());
    }

    [Fact]
    public void FreshInstallStartsEnabledAndFollowsTheStoredSwitch()
    {
        // Nothing is stored yet, and the switch then counts as on. Light and the first Selection
        // come while it is off, so the device gets just the Medium before and the Selection after.
        var haptic = new Haptic(StorageIds.HapticsEnabled);
        Assert.Equal(new[] { "Haptic.SetEnabled: True" }, Log.Infos);
        haptic.Medium();

        Modules.Storage.SetValue(StorageIds.HapticsEnabled, false);
        haptic.Light();
        haptic.Selection();
        Modules.Storage.SetValue(StorageIds.HapticsEnabled, true);
        haptic.Selection();

        Assert.Equal(new[] { "Haptic.SetEnabled: True", "Haptic.SetEnabled: False", "Haptic.SetEnabled: True" }, Log.Infos);
        Assert.Equal(new[] { "MediumImpact", "Selection" }, device.Played);
    }

    [Fact]
    public void StartsWithAStoredFalse()
    {
        Modules.Storage.SetValue(StorageIds.HapticsEnabled, false);
        var haptic = new Haptic(StorageIds.HapticsEnabled);
        haptic.Heavy();
        Assert.False(haptic.Enabled);
        Assert.Empty(device.Played);
    }

    [Fact]
    public void WritingEnabledSilencesForTheRunButLeavesTheStoredSwitch()
    {
        var haptic = new Haptic(StorageIds.HapticsEnabled);
        haptic.Enabled = false;
        haptic.Warning();

        Assert.Empty(device.Played);
        // True is also the default passed here, so this line alone would not prove that nothing
        // was written; the missing file does.
        Assert.True(Modules.Storage.GetValue(StorageIds.HapticsEnabled, true));
        Assert.False(FileExists("default"));
        Assert.Equal("Haptic.SetEnabled: False", Log.Infos.Last());
    }

    [Theory]
    [InlineData("Warning", "Warning")]
    [InlineData("Failure", "Failure")]
    [InlineData("Success", "Success")]
    [InlineData("Light", "LightImpact")]
    [InlineData("Medium", "MediumImpact")]
    [InlineData("Heavy", "HeavyImpact")]
    [InlineData("Selection", "Selection")]
    public void EachPatternReachesThePlatformPattern(string pattern, string played)
    {
        HapticInterface haptic = new Haptic(StorageIds.HapticsEnabled);
        // Calls the interface method named by the data row. A row with a misspelled name fails
        // here with a null reference.
        typeof(HapticInterface).GetMethod(pattern)!.Invoke(haptic, null);
        Assert.Equal(played, Assert.Single(device.Played));
    }

    [Fact]
    public void WatchAdButtonStartsTheAdAndCompletionRaisesItsEventInTheSameChain()
    {
        Modules.Register<HapticInterface>(new Haptic(StorageIds.HapticsEnabled));
        Modules.Register<AdsInterface>(new AdsFake(EventsIds.OpenSettings, EventsIds.CloseSettings));
        var heard = new List<string>();
        var events = Modules.EventsSystem;
        events.AddAction(EventsIds.OpenSettings, () => heard.Add("start " + Modules.Ads.GetAdId()));
        events.AddAction(EventsIds.CloseSettings, () => heard.Add("completed"));
        events.AddAction(EventsIds.Win, () => heard.Add("reward A"));
        events.AddAction(EventsIds.NextLevel, () => heard.Add("reward B"));
        var buttonA = Button("A", "ad-a", EventsIds.Win);
        var buttonB = Button("B", "ad-b", EventsIds.NextLevel);

        // The second click replaces the first request before any completion arrives. The single
        // completion therefore raises reward B, and reward A is not raised.
        buttonA.Click();
        buttonB.Click();
        events.InvokeEvent(EventsIds.CloseSettings);

        Assert.Equal(new[] { "start ad-a", "start ad-b", "completed", "reward B" }, heard);
        Assert.Equal(new[] { "Selection", "Selection" }, device.Played);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void CompletionBeforeAnyRequestRaisesNone()
    {
        // Without a ShowAd the completion id is still None, so completing raises None once and the
        // ad id stays null.
        var ads = new AdsFake(EventsIds.OpenSettings, EventsIds.CloseSettings);
        int none = 0;
        Modules.EventsSystem.AddAction(EventsIds.None, () => none++);

        ads.AdCompleted();

        Assert.Equal(1, none);
        Assert.Null(ads.GetAdId());
    }

    [Fact]
    public void ADirectCompletionRaisesTheCompletedEventsOtherActionsOnceEvenWhenItIsTheCompletionEvent()
    {
        var ads = new AdsFake(EventsIds.OpenSettings, EventsIds.CloseSettings);
        int closed = 0;
        Modules.EventsSystem.AddAction(EventsIds.CloseSettings, () => closed++);
        // The event asked for is also the one the fake takes as its completion signal. The raise
        // comes back to the fake, which must not raise it again: the other action counts 1 and no
        // loop is reported.
        ads.ShowAd("ad", EventsIds.CloseSettings);

        ads.AdCompleted();

        Assert.Equal(1, closed);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void ACompletionEventOfNoneDoesNotLoopWhenNoneIsRaised()
    {
        // The instance is discarded because constructing it is enough to hook it to the bus. With
        // no request pending, answering None by raising None would repeat the id within its chain.
        _ = new AdsFake(EventsIds.None, EventsIds.None);

        Modules.EventsSystem.InvokeEvent(EventsIds.None);

        Assert.Empty(Log.Errors);
        Assert.DoesNotContain("Potential event loop stopped!", Log.Infos);
    }

    private static UIButton Button(string name, string adId, EventsIds completion)
    {
        var obj = World.CreateObject(name);
        var button = obj.AddComponent<UIButton>();
        var watch = obj.AddComponent<WatchAdButton>();
        watch.adId = adId;
        watch.eventIdOnCompletion = completion;
        // Called by hand, as no Bootstrap runs in these tests, and after both fields are set.
        watch.Initialize();
        return button;
    }
}
