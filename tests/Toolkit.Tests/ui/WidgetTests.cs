using QuilloToolkit.EasyGame;
using Stage;
using Xunit;

namespace Toolkit.Tests.Ui;

public class WidgetTests : UiFixture
{
    [Fact]
    public void ButtonEventRaisesItsEventOnClickWithHapticSelection()
    {
        var haptic = new CountingHaptic();
        Modules.Register<HapticInterface>(haptic);
        int raised = 0;
        Events.AddAction(EventsIds.NextLevel, () => raised++);
        using var log = Log.Capture();

        var widget = Live<ButtonEvent>("Next", w =>
        {
            w.Owner.AddComponent<UIButton>();
            w.eventToInvoke = EventsIds.NextLevel;
        });
        // Wires the click handler. The exact log comparison below would also catch a second
        // wiring, as it allows one line for adding and one for clicking.
        widget.Initialize();
        widget.GetComponent<UIButton>()!.Click();

        Assert.Equal(1, raised);
        Assert.Equal(1, haptic.Selections);
        Assert.Equal(new[] { "Click added for: NextLevel", "Clicked and invoked: NextLevel" }, log.Infos);
    }

    /// <summary>
    /// Sends a real pointer press through the event system instead of calling Click, with the touch
    /// input live at the same time. The same gesture must reach the button and stay hidden from the
    /// input module.
    /// </summary>
    [Fact]
    public void APointerClickOnTheButtonRaisesTheEventAndIsNoTouch()
    {
        Screen.SetSize(1080, 1920);
        var input = Live<EasyInputSetup>("Input");
        input.Initialize();
        Live<UIEventSystem>("Event System");
        var canvas = Live<UICanvas>("Canvas", c => c.Owner.Layer = Layers.UI);
        var widget = Live<ButtonEvent>("Settings", w =>
        {
            w.Owner.Layer = Layers.UI;
            w.Owner.AddComponent<UIRect>();
            w.Owner.AddComponent<UIButton>();
            w.eventToInvoke = EventsIds.OpenSettings;
        }, canvas.Owner);
        widget.Initialize();
        int raised = 0;
        Events.AddAction(EventsIds.OpenSettings, () => raised++);

        // The press lands on the button at the centre of the 1080 by 1920 screen. It must not
        // raise the event by itself.
        Pointer.Feed(new System.Numerics.Vector2(540, 960), pressed: true, held: true, released: false);
        World.Step(0.016f);
        Assert.Equal(0, raised);
        // The release is 5 pixels right and 2 pixels off vertically, and still counts as a click.
        Pointer.Feed(new System.Numerics.Vector2(545, 962), pressed: false, held: false, released: true);
        World.Step(0.016f);

        Assert.Equal(1, raised);
        Assert.False(Modules.Input.Released());
    }

    [Fact]
    public void ButtonEventWithoutHapticModuleStillRaises()
    {
        // No haptic module is registered in this test, so the click has to cope with its absence
        // and still raise the event.
        int raised = 0;
        Events.AddAction(EventsIds.RepeatLevel, () => raised++);
        var widget = Live<ButtonEvent>("Repeat", w =>
        {
            w.Owner.AddComponent<UIButton>();
            w.eventToInvoke = EventsIds.RepeatLevel;
        });
        widget.Initialize();
        using var log = Log.Capture();

        widget.GetComponent<UIButton>()!.Click();

        Assert.Equal(1, raised);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AWidgetWithoutAButtonReportsItInsteadOfFailing()
    {
        using var expected = ExpectError("has no UIButton on its object");
        using var log = Log.Capture();
        var widget = Live<StorageSetBoolValueButton>("Loose");

        // Must return normally. The report has to carry the object name and the full type name, so
        // that the badly set up object can be found.
        widget.Initialize();

        Assert.Contains(log.Errors, e => e.Contains("Loose (QuilloToolkit.EasyGame.StorageSetBoolValueButton)") && e.Contains("UIButton"));
    }

    [Fact]
    public void StorageSetBoolValueButtonStoresItsValueAndListenersReactAtOnce()
    {
        var widget = Live<StorageSetBoolValueButton>("Off", w =>
        {
            w.Owner.AddComponent<UIButton>();
            w.storageId = StorageIds.TrucksReturnHome;
            w.value = false;
        });
        widget.Initialize();
        // Written after Initialize, which shows that wiring alone stores nothing and gives the
        // click a value to change.
        Storage.SetValue(StorageIds.TrucksReturnHome, true);
        var seen = new List<bool>();
        // The listener reads storage from inside the callback, so it records what is stored at the
        // moment of notification.
        Storage.AddOnValueChangedAction(StorageIds.TrucksReturnHome, () => seen.Add(Storage.GetValue(StorageIds.TrucksReturnHome, true)));
        // Subscribing runs the action once straight away; that entry is dropped so only the click
        // is counted.
        seen.Clear();

        widget.GetComponent<UIButton>()!.Click();

        // The fallback is true, so a false result can only come from a stored value.
        Assert.False(Storage.GetValue(StorageIds.TrucksReturnHome, true));
        Assert.Equal(new[] { false }, seen);
    }

    /// <summary>
    /// Loading clamps and clicking wraps. With three options a stored 7 loads as 2 and -4 as 0,
    /// where wrapping would give 1 and 2. A click of -1 from 0 lands on 2, and -7 from 1 gives -6,
    /// which wraps to 0. An unknown text or a missing value loads as option 0. For booleans option
    /// 0 is false and option 1 is true. An offset of 0 still writes the shown option back, so
    /// "Ultra" becomes "Low".
    /// </summary>
    public static TheoryData<ButtonSaveValueType, string[], object?, int, int, int, object> SelectorCases => new()
    {
        // type, children, stored before, shown after load, click offset, shown after click, stored after click
        { ButtonSaveValueType.Integer, new[] { "A", "B", "C" }, null, 0, -1, 2, 2 },
        { ButtonSaveValueType.Integer, new[] { "A", "B", "C" }, 1, 1, 1, 2, 2 },
        { ButtonSaveValueType.Integer, new[] { "A", "B", "C" }, 2, 2, 1, 0, 0 },
        { ButtonSaveValueType.Integer, new[] { "A", "B", "C" }, 1, 1, -7, 0, 0 },
        { ButtonSaveValueType.Integer, new[] { "A", "B", "C" }, 7, 2, 0, 2, 2 },
        { ButtonSaveValueType.Integer, new[] { "A", "B", "C" }, -4, 0, 0, 0, 0 },
        { ButtonSaveValueType.String, new[] { "Low", "Mid", "High" }, "Ultra", 0, 0, 0, "Low" },
        { ButtonSaveValueType.String, new[] { "Low", "Mid", "High" }, "High", 2, 1, 0, "Low" },
        { ButtonSaveValueType.Boolean, new[] { "Off", "On" }, true, 1, 1, 0, false },
        { ButtonSaveValueType.Boolean, new[] { "Off", "On" }, null, 0, 1, 1, true },
    };

    [Theory]
    [MemberData(nameof(SelectorCases))]
    public void ChildrenSelectorLoadsCyclesAndWritesBack(
        ButtonSaveValueType type, string[] children, object? stored, int shownAfterLoad, int offset, int shownAfterClick, object storedAfterClick)
    {
        // The value must be in storage before the selector is initialized, since that is when it
        // is loaded. Null leaves the key unset.
        if (stored != null)
        {
            Store(type, stored);
        }

        var selector = Live<ButtonValuesChildrenNames>("Selector", s =>
        {
            s.storageId = StorageIds.CustomCameras;
            s.saveValueType = type;
            foreach (var name in children)
            {
                // The order of the children sets the index, and their names are the values stored
                // for the text type.
                new SceneObject(name).SetParent(s.Owner, false);
            }
        });
        var button = Live<ButtonValueChange>("Step", b =>
        {
            b.Owner.AddComponent<UIButton>();
            b.buttonValues = selector;
            b.onClickValueOffset = offset;
        });
        Modules.Register<HapticInterface>(new CountingHaptic());

        // The selector loads first, so the state before the click can be checked on its own.
        selector.Initialize();
        AssertShown(selector, shownAfterLoad);
        Assert.Equal(shownAfterLoad, selector.GetValueIndex());

        button.Initialize();
        button.GetComponent<UIButton>()!.Click();

        AssertShown(selector, shownAfterClick);
        Assert.Equal(storedAfterClick, Read(type));
    }

    /// <summary>
    /// The buttonValues field is left unset, so Initialize has to find the selector on the same
    /// object and fill the field in.
    /// </summary>
    [Fact]
    public void ValueChangeFallsBackToTheSelectorOnItsOwnObject()
    {
        var selector = Live<ButtonValuesIconSprite>("Music", s =>
        {
            s.storageId = StorageIds.CustomCameras;
            s.saveValueType = ButtonSaveValueType.String;
            s.sprites = new[] { new Sprite("MusicOff", Color.Black), new Sprite("MusicOn", Color.White) };
            s.icon = s.Owner.AddComponent<UIImage>();
            s.Owner.AddComponent<UIButton>();
            s.Owner.AddComponent<ButtonValueChange>().onClickValueOffset = 1;
        });
        Modules.Register<HapticInterface>(new CountingHaptic());
        // Options are matched by sprite name, so this text selects index 1. The click then steps
        // from 1 to 2, which wraps to index 0, "MusicOff".
        Storage.SetValue(StorageIds.CustomCameras, "MusicOn");
        selector.Initialize();
        Assert.Equal("MusicOn", selector.icon!.Sprite!.Name);

        var change = selector.GetComponent<ButtonValueChange>()!;
        change.Initialize();
        change.GetComponent<UIButton>()!.Click();

        Assert.Equal(selector, change.buttonValues);
        Assert.Equal("MusicOff", selector.icon.Sprite!.Name);
        Assert.Equal("MusicOff", Storage.GetValue(StorageIds.CustomCameras, string.Empty));
    }

    /// <summary>
    /// With no children there are no options, so stepping has a count of zero to wrap around and no
    /// text can match. Both calls must leave the index at 0 and write nothing.
    /// </summary>
    [Fact]
    public void SelectorWithoutOptionsDoesNothing()
    {
        var selector = Live<ButtonValuesChildrenNames>("Empty", s => s.saveValueType = ButtonSaveValueType.Integer);
        selector.Initialize();
        selector.SetValueOffset(1);
        selector.SetValue("x");

        Assert.Equal(0, selector.GetValueIndex());
        // The selector keeps its default storage id. Getting the fallback of -1 back means that
        // nothing was stored there.
        Assert.Equal(-1, Storage.GetValue(StorageIds.None, -1));
    }

    /// <summary>
    /// The offset is added only for display: an unset index counts as 0 and shows as 1, and a
    /// stored 2 shows as 3.
    /// </summary>
    [Theory]
    [InlineData(null, "Level 1")]
    [InlineData(2, "Level 3")]
    public void LevelLabelFollowsTheStoredIndexWithOffset(int? storedAtStart, string expectedAtStart)
    {
        if (storedAtStart.HasValue)
        {
            Storage.SetValue(StorageIds.CurrentLevelIndex, storedAtStart.Value);
        }

        var label = Live<LabelStorageInt>("Level", l =>
        {
            l.Owner.AddComponent<TextLabel>();
            l.storageId = StorageIds.CurrentLevelIndex;
            l.prefix = "Level ";
            l.postfix = string.Empty;
            l.valueOffset = 1;
        });
        label.Initialize();
        var text = label.GetComponent<TextLabel>()!;
        Assert.Equal(expectedAtStart, text.Text);

        // The label listens to storage, so the text changes during this write, without another
        // Initialize or a step.
        Storage.SetValue(StorageIds.CurrentLevelIndex, 4);
        Assert.Equal("Level 5", text.Text);
    }

    /// <summary>
    /// An empty or null format prints the plain value, and a null prefix or postfix adds nothing.
    /// D3 pads 7 to 007, and N0 groups 1234 as 1,234. The expected texts use a comma for thousands
    /// and a point for decimals.
    /// </summary>
    [Theory]
    [InlineData(typeof(LabelStorageInt), 7, "D3", "<", "", "<007")]
    [InlineData(typeof(LabelStorageInt), 1234, "", null, null, "1234")]
    [InlineData(typeof(LabelStorageInt), 1234, "N0", null, " pts", "1,234 pts")]
    [InlineData(typeof(LabelStorageFloat), 1.5f, "0.00", null, "s", "1.50s")]
    [InlineData(typeof(LabelStorageFloat), 2.25f, "", "", null, "2.25")]
    [InlineData(typeof(LabelStorageFloat), 0.5f, null, null, null, "0.5")]
    [InlineData(typeof(LabelStorageString), "Lena", null, "Hi ", "!", "Hi Lena!")]
    public void LabelsShowTheStoredValueFormattedBetweenPrefixAndPostfix(Type kind, object stored, string? format, string? prefix, string? postfix, string expected)
    {
        // Built by hand because the label type is only known at run time. The object joins the
        // scene after its fields and the stored value are set.
        var obj = new SceneObject("Label");
        obj.AddComponent<TextLabel>();
        var label = (LabelStorage)obj.AddComponent(kind);
        label.storageId = StorageIds.CustomCameras;
        label.prefix = prefix;
        label.postfix = postfix;
        // Only the two number labels are given a format. The casts unbox to the exact type, so the
        // value is stored as the type the label reads.
        switch (label)
        {
            case LabelStorageInt i:
                i.format = format;
                Storage.SetValue(StorageIds.CustomCameras, (int)stored);
                break;
            case LabelStorageFloat f:
                f.format = format;
                Storage.SetValue(StorageIds.CustomCameras, (float)stored);
                break;
            default:
                Storage.SetValue(StorageIds.CustomCameras, (string)stored);
                break;
        }

        World.ActiveScene.Add(obj);
        label.Initialize();

        Assert.Equal(expected, obj.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void ABrokenFormatIsReportedAndThePlainNumberShown()
    {
        using var expected = ExpectError("is not a numeric format pattern");
        Storage.SetValue(StorageIds.CurrentLevelIndex, 12);
        var label = Live<LabelStorageInt>("Score", l =>
        {
            l.Owner.AddComponent<TextLabel>();
            l.storageId = StorageIds.CurrentLevelIndex;
            // .NET reads a single letter as a standard format specifier, and Q is not one, so
            // formatting 12 with it throws. The label must report the pattern and fall back to the
            // unformatted number.
            l.format = "Q";
        });
        using var log = Log.Capture();

        label.Initialize();

        Assert.Equal("12", label.GetComponent<TextLabel>()!.Text);
        Assert.Contains(log.Errors, e => e.Contains("\"Q\""));
    }

    [Fact]
    public void LabelInitializesOnce()
    {
        var label = Live<LabelStorageInt>("Level", l =>
        {
            l.Owner.AddComponent<TextLabel>();
            l.storageId = StorageIds.CurrentLevelIndex;
        });
        label.Initialize();
        label.Initialize();
        var text = label.GetComponent<TextLabel>()!;
        // Read after both Initialize calls, so the initial text is not counted. One write must
        // then raise the version by exactly one, which a doubled subscription could break.
        int versions = text.Version;

        Storage.SetValue(StorageIds.CurrentLevelIndex, 3);

        Assert.Equal("3", text.Text);
        Assert.Equal(versions + 1, text.Version);
    }

    [Fact]
    public void WindowShowsAndHidesOnItsEvents()
    {
        var window = Live<Window>("Win", w =>
        {
            w.showAtEvents = new[] { EventsIds.Win, EventsIds.Loose };
            w.hideAtEvents = new[] { EventsIds.NextLevel, EventsIds.Loose };
            w.hideOnInitialization = true;
        });
        // Called twice to show that repeating it does no harm. The window is hidden afterwards but
        // keeps its subscriptions, otherwise Win could not bring it back.
        window.Initialize();
        window.Initialize();
        Assert.False(window.Owner.ActiveSelf);

        Events.InvokeEvent(EventsIds.Win);
        Assert.True(window.Owner.ActiveSelf);
        Events.InvokeEvent(EventsIds.NextLevel);
        Assert.False(window.Owner.ActiveSelf);

        // Listed under both for one event: shown, then hidden.
        Events.InvokeEvent(EventsIds.Win);
        // The Win event has left the window visible, so the hidden state checked next has to come
        // from the hide side of this event.
        Events.InvokeEvent(EventsIds.Loose);
        Assert.False(window.Owner.ActiveSelf);
    }

    [Fact]
    public void UIRootInitializesOnRequestWidgetsAndHidesEveryScreen()
    {
        var root = Live<UI>("UI");
        var screens = new[] { "Game", "Settings", "End" }.Select(n => new SceneObject(n, root.Owner)).ToArray();
        // One screen starts inactive with a selector inside, so the root has to search inactive
        // objects as well to reach it.
        screens[1].SetActive(false);
        var selector = new SceneObject("Haptics", screens[1]).AddComponent<ButtonValuesChildrenNames>();
        selector.storageId = StorageIds.HapticsEnabled;
        selector.saveValueType = ButtonSaveValueType.Boolean;
        new SceneObject("Off", selector.Owner);
        new SceneObject("On", selector.Owner);
        Storage.SetValue(StorageIds.HapticsEnabled, true);
        // Sits on a child of a screen and counts calls, which shows that the search goes below the
        // direct children and initializes this component once.
        var nested = new SceneObject("Counter", screens[0]).AddComponent<CountingInitializable>();

        root.Initialize();

        Assert.All(screens, s => Assert.False(s.ActiveSelf));
        Assert.Equal(1, selector.GetValueIndex());
        // ActiveSelf is the object's own flag, so it can be true here although the screen above it
        // is hidden.
        Assert.True(selector.Owner.FindChild("On")!.ActiveSelf);
        Assert.False(selector.Owner.FindChild("Off")!.ActiveSelf);
        Assert.Equal(1, nested.Count);
    }

    private static void AssertShown(ButtonValuesChildrenNames selector, int index)
    {
        var active = selector.Owner.Children.Select(c => c.ActiveSelf).ToArray();
        // Compares every child, so exactly one may be active: index 2 of three expects false,
        // false, true.
        Assert.Equal(Enumerable.Range(0, active.Length).Select(i => i == index), active);
    }

    /// <summary>
    /// Casts to the concrete type so that the value is stored as the type the selector will read.
    /// Any type other than Integer or String is stored as a boolean.
    /// </summary>
    private void Store(ButtonSaveValueType type, object value)
    {
        switch (type)
        {
            case ButtonSaveValueType.Integer:
                Storage.SetValue(StorageIds.CustomCameras, (int)value);
                break;
            case ButtonSaveValueType.String:
                Storage.SetValue(StorageIds.CustomCameras, (string)value);
                break;
            default:
                Storage.SetValue(StorageIds.CustomCameras, (bool)value);
                break;
        }
    }

    /// <summary>
    /// The fallbacks -1 and "?" match no expected value, so a missing write fails the test. A
    /// boolean has no spare value, so it is read with both fallbacks: the answers agree only if
    /// something is stored, and otherwise the text "unset" is returned.
    /// </summary>
    private object Read(ButtonSaveValueType type) => type switch
    {
        ButtonSaveValueType.Integer => Storage.GetValue(StorageIds.CustomCameras, -1),
        ButtonSaveValueType.String => Storage.GetValue(StorageIds.CustomCameras, "?"),
        _ => Storage.GetValue(StorageIds.CustomCameras, true) == Storage.GetValue(StorageIds.CustomCameras, false)
            ? Storage.GetValue(StorageIds.CustomCameras, false)
            : "unset",
    };
}

/// <summary>
/// Counts selection effects and ignores the rest, so a widget that plays another effect leaves
/// Selections at 0. The Enabled flag does not affect the count.
/// </summary>
internal sealed class CountingHaptic : HapticInterface
{
    public int Selections { get; private set; }

    public bool Enabled { get; set; } = true;

    public void Warning()
    {
    }

    public void Failure()
    {
    }

    public void Success()
    {
    }

    public void Light()
    {
    }

    public void Medium()
    {
    }

    public void Heavy()
    {
    }

    public void Selection() => Selections++;
}

/// <summary>
/// Has no guard against repeated calls, so Count gives the exact number of times Initialize was run
/// from outside.
/// </summary>
public sealed class CountingInitializable : Component, InitializableInterface
{
    public int Count { get; private set; }

    public void Initialize() => Count++;
}
