using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// The Controls window: each action with its key and its gamepad button; pressing one waits for the new key
/// or button, a key another action holds is refused with that action named, and Reset to defaults puts every
/// binding back. Back closes the window (a waiting binding takes Escape as cancel first).
/// </summary>
[RunOrder(-45)]
public sealed class ControlsScreen : Component, AutoInitializableInterface, IInterfaceTicking
{
    public SceneObject window = null!;
    public TextLabel status = null!;
    public TextLabel[] keyLabels = Array.Empty<TextLabel>();
    public TextLabel[] padLabels = Array.Empty<TextLabel>();
    public UIButton[] keyButtons = Array.Empty<UIButton>();
    public UIButton[] padButtons = Array.Empty<UIButton>();
    public UIButton resetButton = null!;
    public UIButton closeButton = null!;

    [NotStored]
    private bool initialized;

    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        for (int i = 0; i < keyButtons.Length; i++)
        {
            var action = (ControlAction)i;
            keyButtons[i].OnClick.AddListener(() => ControlBindings.WaitFor(action, false));
            padButtons[i].OnClick.AddListener(() => ControlBindings.WaitFor(action, true));
        }

        resetButton.OnClick.AddListener(ControlBindings.ResetToDefaults);
        closeButton.OnClick.AddListener(Close);
        ControlBindings.Changed += Show;
        Show();
    }

    public void Open()
    {
        window.SetActive(true);
        Show();
    }

    public void InterfaceTick()
    {
        if (window.ActiveSelf && ControlBindings.Waiting == null && BackInput.Take())
        {
            Close();
        }
    }

    private void Close()
    {
        window.SetActive(false);
        if (ControlBindings.Waiting != null)
        {
            ControlBindings.Press("Escape");
        }
    }

    private void Show()
    {
        if (IsDestroyed)
        {
            return;
        }

        for (int i = 0; i < keyLabels.Length; i++)
        {
            var action = (ControlAction)i;
            bool waiting = ControlBindings.Waiting == action;
            keyLabels[i].Text = waiting && !ControlBindings.WaitingForPad ? "press a key" : Shown(ControlBindings.Key(action));
            padLabels[i].Text = waiting && ControlBindings.WaitingForPad ? "press a button" : Shown(ControlBindings.Button(action));
        }

        status.Text = ControlBindings.Status;
    }

    private static string Shown(string binding) => binding.Length == 0 ? "\u2013" : binding;
}
