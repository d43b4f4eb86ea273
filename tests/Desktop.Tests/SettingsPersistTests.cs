/*
 * Drives the real program twice on one data directory and compares the summaries it prints. The
 * first run follows a script of clicks that opens the settings tabs and changes switches, volume
 * and choices; the second has no script, so what it reports as changed can only have come from the
 * data directory. The directory name holds a fresh GUID, which keeps parallel runs apart.
 */
using Xunit;

/// <summary>Settings flipped through the window's real pointer path survive a restart on the same data directory.</summary>
public sealed class SettingsPersistTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gh-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test creates the directory, not a constructor, so it may be missing here, and
        // deleting a missing directory would throw.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    [WindowFact]
    public void FlippedSwitchesAreRestoredAfterARestart()
    {
        Directory.CreateDirectory(dir);
        var script = Path.Combine(dir, "flip.txt");
        // Lines start with the frame they act on, and a tab is clicked before the controls on it.
        // The last click is at frame 32, inside the run's 38 frames. Two clicks on MusicVolumeLess
        // lead to the 80 expected below.
        File.WriteAllText(script, "5 key escape\n8 click-object PlayTab\n10 click-object TrucksReturnSwitch\n12 click-object SoundTab\n14 click-object MusicSwitch\n16 click-object MusicVolumeLess\n18 click-object MusicVolumeLess\n"
            + "20 click-object CaptionsSwitch\n22 click-object DisplayTab\n24 click-object InterfaceSizeMore\n26 click-object ColourVisionChoiceMore\n"
            + "28 click-object ReducedMotionSwitch\n30 click-object PlayTab\n32 click-object StartCountdownChoiceLess\n");
        var data = Path.Combine(dir, "data");

        var first = GameProcess.Run("--data-dir", data, "--frames", "38", "--input-script", script);
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Contains("windows=SettingsWindow", first.Summary);
        Assert.Contains("MusicSwitch=Off", first.Summary);
        Assert.Contains("TrucksReturnSwitch=Off", first.Summary);
        Assert.Contains("SfxSwitch=On", first.Summary);

        var second = GameProcess.Run("--data-dir", data, "--frames", "5");
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Contains("windows=none", second.Summary);
        Assert.Contains("MusicSwitch=Off", second.Summary);
        Assert.Contains("TrucksReturnSwitch=Off", second.Summary);
        Assert.Contains("HapticsSwitch=On", second.Summary);
        Assert.Contains("trucksReturn=False", second.Summary);
        Assert.Contains("MusicVolume=80 EffectsVolume=100 InterfaceSize=125 ColourVisionChoice=1", second.Summary);
        Assert.Contains("StartCountdownChoice=0", second.Summary);

        // Captions start on without a sound device and off with one; the click flipped them for good.
        string captions = first.Summary.Contains("audio=silent", StringComparison.Ordinal) ? "Off" : "On";
        Assert.Contains("CaptionsSwitch=" + captions + " HighContrastSwitch=Off ReducedMotionSwitch=On PracticeSwitch=Off", second.Summary);
    }
}
