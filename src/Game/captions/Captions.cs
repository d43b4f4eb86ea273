using System.Numerics;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// Every sound the game plays says what it is here, with where it came from when it has a place (a site on
/// the board, a button). Captions show while their setting is on, which it is by default when no sound device
/// is open; they show whether or not the sound itself is switched on.
/// </summary>
public static class Captions
{
    public const string Click = "[click]";
    public const string TruckArrives = "[truck arrives]";
    public const string SiteClaimed = "[site claimed]";
    public const string SiteFinished = "[site finished]";
    public const string Fight = "[fight at a site]";
    public const string SiteTaken = "[site taken]";
    public const string Win = "[win fanfare]";
    public const string Loss = "[loss tune]";

    /// <summary>A caption to show: its text, and the world point or interface object it came from, if any.</summary>
    public static event Action<string, Vector3?, SceneObject?>? Said
    {
        add => World.Shared<AccessibilityState>().Said += value;
        remove => World.Shared<AccessibilityState>().Said -= value;
    }

    /// <summary>The stored setting, or on when it was never set and no sound device is open.</summary>
    public static bool Enabled
    {
        get
        {
            var storage = Modules.Storage;
            bool noDevice = AudioDevice.IsSilent;
            return storage == null ? noDevice : storage.GetValue(StorageIds.Captions, noDevice);
        }
    }

    /// <summary>The caption for an effect clip by its name; the music has none.</summary>
    public static string? For(string clip) => clip switch
    {
        SynthClips.Click => Click,
        SynthClips.TruckEnters => TruckArrives,
        SynthClips.SiteComplete => SiteFinished,
        SynthClips.Win => Win,
        SynthClips.Lose => Loss,
        SynthClips.Fight => Fight,
        _ => null,
    };

    public static void Say(string? text, Vector3? world = null, SceneObject? near = null)
    {
        if (text != null)
        {
            World.Shared<AccessibilityState>().Say(text, world, near);
        }
    }
}
