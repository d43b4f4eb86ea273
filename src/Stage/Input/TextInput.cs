using System.Text;

namespace Stage;

/// <summary>
/// Characters typed on a keyboard, for a text being entered (a name). A host types them between frames; whoever
/// enters text takes them all at once. A backspace arrives as '\b'.
/// </summary>
public static class TextInput
{
    public const char Backspace = '\b';

    private static readonly StringBuilder Pending = new();

    public static void Type(char c) => Pending.Append(c);

    /// <summary>Everything typed since the last take.</summary>
    public static string Take()
    {
        string typed = Pending.ToString();
        Pending.Clear();
        return typed;
    }

    internal static void Reset() => Pending.Clear();
}
