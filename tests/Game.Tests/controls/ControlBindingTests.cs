/*
 * Checks how keys and gamepad buttons are bound to actions through ControlBindings: refusal of a
 * taken name, rebinding by the next press, storage, and the texts that name a key. The bindings
 * are reached through static calls, so each test works on shared state rather than on an object of
 * its own. The storage tests imitate a restart by resetting the world, clearing the modules,
 * naming the same data directory again and loading the scene, in that order.
 */
using QuilloToolkit.EasyGame;
using Stage;

public class ControlBindingTests : GameTestBase
{
    [Theory]
    [InlineData(ControlAction.Pause, "N", false, "N is already Next level; choose another or change that first")]
    [InlineData(ControlAction.Help, "Shift+Tab", false, "Shift+Tab is already Previous site; choose another or change that first")]
    [InlineData(ControlAction.Retry, "X", true, "X is already Pause; choose another or change that first")]
    public void AKeyAnotherActionHoldsIsRefusedWithTheHolderNamed(ControlAction action, string name, bool pad, string status)
    {
        // Read before the attempt, from the table the row is about, so the last assertion shows
        // that a refused Bind left the old binding in place.
        string before = pad ? ControlBindings.Button(action) : ControlBindings.Key(action);
        Assert.False(ControlBindings.Bind(action, name, pad));
        Assert.Equal(status, ControlBindings.Status);
        Assert.Equal(before, pad ? ControlBindings.Button(action) : ControlBindings.Key(action));
    }

    [Fact]
    public void AWaitingBindingTakesTheNextKeyEscapeCancelsAndBoundKeysDriveTheirAction()
    {
        // A pad button while a key is awaited still does what it does; the wait goes on.
        ControlBindings.WaitFor(ControlAction.Pause, pad: false);
        Assert.Equal(ControlAction.Confirm, ControlBindings.Press("Pad A"));
        Assert.Equal(ControlAction.Pause, ControlBindings.Waiting);
        // Null means the press was used up by the wait: P becomes the key for Pause here and
        // drives it only from the next press. Space, which held Pause until now, then drives
        // nothing, while the pad button keeps its action.
        Assert.Null(ControlBindings.Press("P"));
        Assert.Null(ControlBindings.Waiting);
        Assert.Equal(ControlAction.Pause, ControlBindings.Press("P"));
        Assert.Null(ControlBindings.Press("Space"));
        Assert.Equal(ControlAction.Confirm, ControlBindings.Press("Pad A"));

        ControlBindings.WaitFor(ControlAction.Retry, pad: false);
        // Escape ends the wait instead of being bound or opening Settings, the action it drives
        // when nothing is awaited.
        Assert.Null(ControlBindings.Press("Escape"));
        Assert.Equal("R", ControlBindings.Key(ControlAction.Retry));
    }

    [Fact]
    public void BindingsAreStoredRestoredAfterARestartShownInTheHelpAndResetToDefaults()
    {
        var data = NewDataDirectory();
        App.SetDataDirectory(data);
        LoadMainScene(0);
        Assert.True(ControlBindings.Bind(ControlAction.Pause, "P", pad: false));
        Assert.True(ControlBindings.Bind(ControlAction.Retry, "Y", pad: true));
        Assert.Equal("P", Modules.Storage.GetValue(StorageIds.KeyBinding, "KeyPause", string.Empty));

        // Only what was stored under the data directory can carry the two bindings across this
        // point, so the values read afterwards prove the round trip.
        World.Reset();
        Modules.Clear();
        App.SetDataDirectory(data);
        LoadMainScene(0);
        Assert.Equal("P", ControlBindings.Key(ControlAction.Pause));
        Assert.Equal("Y", ControlBindings.Button(ControlAction.Retry));
        World.FindObject("HelpWindow")!.SetActive(true);
        // Only the key of Pause was changed, so its help row pairs the new P with the default pad
        // button X.
        Assert.Contains(World.FindAll<TextLabel>(), l => l.Owner.Name.StartsWith("Key", StringComparison.Ordinal) && l.Text == "P  \u00B7  pad X");

        // Reset asks first: one press only says what a second one does.
        var reset = World.FindObject("ResetControlsButton")!.GetComponent<UIButton>()!;
        reset.OnClick.Invoke();
        Assert.Equal("P", ControlBindings.Key(ControlAction.Pause));
        Assert.StartsWith("Press Reset to defaults again", World.FindObject("ControlsStatus")!.GetComponent<TextLabel>()!.Text);
        reset.OnClick.Invoke();
        Assert.Equal("Space", ControlBindings.Key(ControlAction.Pause));
        Assert.Equal(string.Empty, Modules.Storage.GetValue(StorageIds.KeyBinding, "KeyPause", string.Empty));
    }

    [Theory]
    [InlineData("KeyConfirm", "Escape", "Send / press: \"Escape\" names no key it can hold")]
    [InlineData("KeySettings", "", "Settings: \"\" names no key it can hold")]
    [InlineData("KeySettings", "Banana", "Settings: \"Banana\" names no key it can hold")]
    [InlineData("KeyPause", "R", "Pause: R is already Retry")]
    [InlineData("PadPause", "Banana", "Pause on the gamepad: \"Banana\" names no gamepad button it can hold")]
    public void AStoredBindingThatConflictsOrNamesNoKeyIsDroppedToItsDefaultWithAWarning(string subId, string stored, string warning)
    {
        var data = NewDataDirectory();
        App.SetDataDirectory(data);
        LoadMainScene(0);
        // Written straight into storage because Bind would refuse such a value; the check under
        // test is the one made while the scene loads.
        Modules.Storage.SetValue(StorageIds.KeyBinding, subId, stored);
        // A good binding beside the bad one stays.
        Modules.Storage.SetValue(StorageIds.KeyBinding, "KeyHelp", "H");

        World.Reset();
        Modules.Clear();
        App.SetDataDirectory(data);
        // Capture has to begin before the second load, which is when the warnings are logged.
        using var log = Log.Capture();
        LoadMainScene(0);

        Assert.Equal(new[] { "Controls: the stored binding " + warning + "; it is back to its default" }, log.Warnings.Where(w => w.StartsWith("Controls", StringComparison.Ordinal)));
        for (int i = 0; i < ControlBindings.Count; i++)
        {
            var action = (ControlAction)i;
            // Walks the whole action range, so dropping one bad entry may neither disturb another
            // action nor lose the good H for Help.
            Assert.Equal(action == ControlAction.Help ? "H" : ControlBindings.DefaultKey(action), ControlBindings.Key(action));
            Assert.Equal(ControlBindings.DefaultButton(action), ControlBindings.Button(action));
        }

        // The null fallback comes back only if the bad entry was removed, so the next start would
        // not warn again.
        Assert.Null(Modules.Storage.GetValue(StorageIds.KeyBinding, subId, (string?)null));
        Assert.Equal(ControlAction.Settings, ControlBindings.Press("Escape"));
    }

    [Fact]
    public void ThePauseHintsNameThePauseKeyInForce()
    {
        LoadMainScene(0);
        GameSpeed.TogglePause();
        DisplayFrame();
        Assert.True(ControlBindings.Bind(ControlAction.Pause, "P", pad: false));
        // The hints are read after another frame, which lets labels already showing Space pick up
        // the new key.
        DisplayFrame();

        var texts = World.FindAll<TextLabel>().Select(l => l.Text).ToList();
        Assert.Contains("Paused \u2013 P resumes; clicks wait", texts);
        Assert.Contains(texts, t => t.Contains("P pauses; orders wait", StringComparison.Ordinal));
        Assert.DoesNotContain(texts, t => t.Contains("Space", StringComparison.Ordinal));
    }
}
