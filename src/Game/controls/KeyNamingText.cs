using Stage;

/// <summary>A text that names a key: rewritten when that key's binding changes, so a hint never names a key that is not in force.</summary>
public sealed class KeyNamingText : Component, IInterfaceTicking
{
    [NotStored]
    private TextLabel? label;

    [NotStored]
    private ControlAction action;

    [NotStored]
    private Func<string>? text;

    [NotStored]
    private string? shownKey;

    public void Follow(TextLabel shown, ControlAction named, Func<string> words)
    {
        label = shown;
        action = named;
        text = words;
        shownKey = ControlBindings.Key(named);
    }

    public void InterfaceTick()
    {
        var key = ControlBindings.Key(action);
        if (label != null && text != null && !ReferenceEquals(key, shownKey))
        {
            shownKey = key;
            label.Text = text();
        }
    }
}
