namespace Stage;

/// <summary>A clickable user-interface element: a press and release over it runs <see cref="OnClick"/>.</summary>
public sealed class UIButton : Component
{
    public bool Interactable { get; set; } = true;

    public CallbackList OnClick { get; set; } = new();

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>A button put away loses its hover and press: shown again, it looks as the pointer now finds it.</summary>
    protected override void Disabled()
    {
        IsHovered = false;
        IsPressed = false;
        UIEventSystem.Forget(this);
    }

    /// <summary>Runs the click callbacks as if the user had clicked.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            OnClick.Invoke();
        }
    }
}
