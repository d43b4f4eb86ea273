using QuilloToolkit.EasyGame;
using Stage;

/// <summary>A button whose click is a game command (Next, Retry, Skip), so it reaches play through the session.</summary>
public sealed class CommandButton : Component, AutoInitializableInterface
{
    public CommandKind command;

    [NotStored]
    private bool initialized;

    public void Initialize()
    {
        if (!Once.First(ref initialized))
        {
            return;
        }

        var button = GetComponent<UIButton>();
        if (button == null)
        {
            Log.Error(this + " has no UIButton on its object to listen to.");
            return;
        }

        button.OnClick.AddListener(OnClick);
    }

    private void OnClick()
    {
        Modules.Haptic?.Selection();
        var session = World.Service<GameSession>();
        if (session != null)
        {
            session.Submit(command);
        }
        else
        {
            GameSession.Perform(new GameCommand(0, command));
        }
    }
}
