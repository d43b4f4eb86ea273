/*
 * Initialize hooks the sibling button's click once; each click then asks the game session to
 * replay.
 */
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>Plays the level just finished again from its replay.</summary>
public sealed class WatchReplayButton : Component, AutoInitializableInterface
{
    [NotStored]
    private bool initialized;

    public void Initialize()
    {
        // Without this guard a repeated call would add a second listener, handling each click
        // twice.
        if (!Once.First(ref initialized))
        {
            return;
        }

        GetComponent<UIButton>()?.OnClick.AddListener(OnClick);
    }

    private void OnClick()
    {
        Modules.Haptic?.Selection();
        // With no session the result is null, not true, so that also warns.
        if (World.Service<GameSession>()?.WatchLastReplay() != true)
        {
            Log.Warning("There is no finished level to watch again.");
        }
    }
}
