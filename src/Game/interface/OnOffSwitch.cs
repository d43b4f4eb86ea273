using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// A settings switch shown by its children named "On" and "Off": a click flips what it stands for, and it
/// shows the state whenever that changes, however it changed.
/// </summary>
public abstract class OnOffSwitch : Component
{
    [NotStored]
    private bool initialized;

    protected abstract bool IsOn { get; }

    public void Initialize()
    {
        if (!Once.First(ref initialized))
        {
            return;
        }

        GetComponent<UIButton>()?.OnClick.AddListener(Flip);
        Listen(true);
        Show();
    }

    protected override void Destroyed()
    {
        if (initialized)
        {
            Listen(false);
        }
    }

    /// <summary>Starts or stops hearing of changes to the state.</summary>
    protected abstract void Listen(bool on);

    protected abstract void Flip();

    protected void Show()
    {
        bool on = IsOn;
        Owner.FindChild("On")?.SetActive(on);
        Owner.FindChild("Off")?.SetActive(!on);
    }
}
