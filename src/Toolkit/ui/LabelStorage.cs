using System.Globalization;
using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>A text label on the same object that follows a stored value, between a prefix and a postfix.</summary>
public abstract class LabelStorage : Component, AutoInitializableInterface
{
    public StorageIds storageId;
    public string? prefix;
    public string? postfix;

    [NotStored]
    public bool initialized;

    [NotStored]
    protected TextLabel? _label;

    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        _label = GetComponent<TextLabel>();
        if (_label == null)
        {
            Log.Error(this + " has no TextLabel on its object to write to.");
        }

        // Subscribing runs the listener at once; the extra run keeps the first text even if it does not.
        Modules.Storage.AddOnValueChangedAction(storageId, ValueChanged);
        ValueChanged();
        initialized = true;
    }

    protected abstract void ValueChanged();

    protected void SetText(string text)
    {
        if (_label != null && !IsDestroyed)
        {
            _label.Text = (prefix ?? string.Empty) + text + (postfix ?? string.Empty);
        }
    }

    /// <summary>
    /// Formats with a .NET numeric format string, invariant culture; an empty format gives the plain number.
    /// A broken pattern is reported and the plain number shown.
    /// </summary>
    protected string Format<T>(T number, string? format) where T : IFormattable
    {
        try
        {
            return number.ToString(string.IsNullOrEmpty(format) ? null : format, CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            Log.Error(this + ": \"" + format + "\" is not a numeric format pattern; showing the plain number.");
            return number.ToString(null, CultureInfo.InvariantCulture);
        }
    }
}
