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

    // Reset is asked twice: the first press only says what the second will do.
    [NotStored]
    private bool resetAsked;

    public void Initialize()
    {
        if (!Once.First(ref initialized))
        {
            return;
        }

        for (int i = 0; i < keyButtons.Length; i++)
        {
            var action = (ControlAction)i;
            keyButtons[i].OnClick.AddListener(() => ControlBindings.WaitFor(action, false));
            padButtons[i].OnClick.AddListener(() => ControlBindings.WaitFor(action, true));
        }

        resetButton.OnClick.AddListener(Reset);
        closeButton.OnClick.AddListener(Close);
        ControlBindings.Changed += Show;
        Show();
    }

    public void Open()
    {
        resetAsked = false;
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

    private void Reset()
    {
        if (!resetAsked)
        {
            resetAsked = true;
            status.Text = "Press Reset to defaults again to put every key and button back";
            return;
        }

        resetAsked = false;
        ControlBindings.ResetToDefaults();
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

        resetAsked = false;
        status.Text = ControlBindings.Status;
    }

    private static string Shown(string binding) => binding.Length == 0 ? "\u2013" : binding;
}
