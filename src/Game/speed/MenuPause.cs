using Stage;

/// <summary>
/// Opening the settings or the help pauses play, so nothing happens on the board behind them; closing the
/// last of them resumes at the speed there was. A pause the player had already made stays.
/// </summary>
public sealed class MenuPause : Component, ITicking, IInterfaceTicking
{
    public SceneObject[] menus = Array.Empty<SceneObject>();

    [NotStored]
    private bool pausedByMenu;

    // Closing happens while paused, in frames without a step; looking again in the same frame changes nothing.
    public void InterfaceTick() => Tick();

    public void Tick()
    {
        // In a game together a menu is this machine's own; the others play on.
        if (World.Service<TogetherWindow>() != null)
        {
            return;
        }

        bool open = false;
        foreach (var menu in menus)
        {
            open |= menu.IsAlive() && menu.ActiveInHierarchy;
        }

        if (open && !pausedByMenu && !GameSpeed.Paused)
        {
            pausedByMenu = true;
            GameSpeed.TogglePause();
        }
        else if (!open && pausedByMenu)
        {
            pausedByMenu = false;
            if (GameSpeed.Paused)
            {
                GameSpeed.TogglePause();
            }
        }
    }
}
