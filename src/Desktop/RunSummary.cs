/*
 * Builds a single line of space-separated key=value fields by looking up scene objects by name and
 * reading the audio backend, the game state and the window's drawing counters. Describe only
 * reads, so the line shows the scene as it stands at the call.
 */
using System.Text;
using Stage;

namespace Desktop;

/// <summary>
/// The one line a counted run prints at its end, for scripts and tests: which windows are open, what the
/// settings switches show, and how the level stands.
/// </summary>
public static class RunSummary
{
    private static readonly string[] Windows = { "WinWindow", "LoseWindow", "SettingsWindow" };
    private static readonly string[] Switches = { "MusicSwitch", "SfxSwitch", "HapticsSwitch", "TrucksReturnSwitch" };

    public static string Describe(int frames)
    {
        var sb = new StringBuilder();
        sb.Append("frames=").Append(frames);
        sb.Append(" windows=");
        bool any = false;
        foreach (var name in Windows)
        {
            var obj = Find(name);
            if (obj != null && obj.ActiveInHierarchy)
            {
                // Open windows are joined by commas, as in "windows=WinWindow,SettingsWindow".
                sb.Append(any ? "," : string.Empty).Append(name);
                any = true;
            }
        }

        if (!any)
        {
            sb.Append("none");
        }

        foreach (var name in Switches)
        {
            var obj = Find(name);
            var on = obj?.FindChild("On");
            // A switch that isn't in the scene, or has no "On" child, is left out rather than
            // shown as Off.
            if (on != null)
            {
                sb.Append(' ').Append(name).Append('=').Append(on.ActiveSelf ? "On" : "Off");
            }
        }

        sb.Append(" audio=").Append(AudioDevice.Backend is SilentAudioBackend ? "silent" : "device");
        var music = Find("music")?.GetComponentInChildren<AudioSource>(includeInactive: true);
        // Reads "stopped" as well when there is no music object.
        sb.Append(" music=").Append(music != null && music.IsPlaying ? "playing" : "stopped");
        GameState.Append(sb);
        sb.Append(" drawBytes=").Append(GameWindow.DrawAllocatedBytes);
        sb.Append(" meshes=").Append(GameWindow.MeshCount).Append(" meshUploads=").Append(GameWindow.MeshUploads);
        return sb.ToString();
    }

    /// <summary>
    /// Finds inactive objects too, which is why the window loop checks ActiveInHierarchy itself.
    /// </summary>
    private static SceneObject? Find(string name) => SceneSearch.Find(name, activeOnly: false);
}
