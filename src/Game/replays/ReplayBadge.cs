using Stage;

/// <summary>Shows its badge while a replay plays, so a viewer knows why the board does not answer clicks.</summary>
public sealed class ReplayBadge : Behaviour, ITicking
{
    public SceneObject badge = null!;

    public void Tick()
    {
        bool on = World.Service<GameSession>()?.Replaying == true;
        if (badge.ActiveSelf != on)
        {
            badge.SetActive(on);
        }
    }
}
