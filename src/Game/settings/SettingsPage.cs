using System.Numerics;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>One page of the settings window: rows top to bottom, each a label on the left and its control on the right.</summary>
public sealed class SettingsPage
{
    public const float FirstRowY = -170f;
    public const float RowHeight = 60f;

    public SettingsPage(SceneObject root)
    {
        Root = root;
    }

    public SceneObject Root { get; }

    public int Rows { get; private set; }

    /// <summary>Adds a row's label and returns the vertical position of its centre, below the panel's top edge.</summary>
    public float Label(string text, string name)
    {
        float y = FirstRowY - Rows * RowHeight;
        Rows++;
        var label = UiKit.Rect(Root, name + "Label", new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(40, y), new Vector2(360, 44));
        UiKit.Label(label, text, 24f, UiKit.TextColor, alignment: TextAlignment.Left);
        return y;
    }

    /// <summary>A row with an on/off switch at the right (an "Off" and an "On" child), returned for wiring.</summary>
    public SceneObject Row(string text, string switchName)
    {
        float y = Label(text, switchName);
        return UiKit.Switch(Root, switchName, new Vector2(-40, y));
    }

    /// <summary>A row whose switch flips a stored bool.</summary>
    public SceneObject Switch(string text, string switchName, StorageIds id)
    {
        var button = Row(text, switchName);
        var values = button.AddComponent<ButtonValuesChildrenNames>();
        values.storageId = id;
        values.saveValueType = ButtonSaveValueType.Boolean;
        var change = button.AddComponent<ButtonValueChange>();
        change.buttonValues = values;
        change.onClickValueOffset = 1;
        return button;
    }

    /// <summary>
    /// A row with a less button, the value (over a bar for a level) and a more button, bound to a stored whole
    /// number; the returned stepper is the object named <paramref name="name"/>.
    /// </summary>
    public SettingStepper Stepper(string text, string name, StorageIds id, StoredRange range, string[]? names = null)
    {
        var (obj, less, more, box, label) = StepperRow(text, name, bar: names == null);
        var stepper = obj.AddComponent<SettingStepper>();
        stepper.fill = box.FindChild("Fill")?.GetComponent<UIRect>();
        stepper.valueLabel = label;
        stepper.lessButton = less;
        stepper.moreButton = more;
        stepper.storageId = id;
        stepper.range = range;
        stepper.names = names;
        return stepper;
    }

    /// <summary>A row with a button at the right, returned for wiring.</summary>
    public SceneObject Button(string text, string name, string caption)
    {
        float y = Label(text, name);
        var button = UiKit.Button(Root, name, caption, new Vector2(1f, 1f), new Vector2(-40 - 100, y), new Vector2(200, 46), UiKit.SecondaryColor);
        return button;
    }

    /// <summary>
    /// A row's less and more buttons around a value box (the object named <paramref name="name"/>, its buttons
    /// <paramref name="name"/>Less and <paramref name="name"/>More), for a control that keeps its value elsewhere.
    /// </summary>
    public (SceneObject Row, UIButton Less, UIButton More, SceneObject Box, TextLabel Value) StepperRow(string text, string name, bool bar = false)
    {
        float y = Label(text, name);
        var obj = UiKit.Rect(Root, name, new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(-40, y), new Vector2(272, 46));
        var less = UiKit.Button(obj, name + "Less", "\u2013", new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(48, 46), UiKit.SecondaryColor);
        var more = UiKit.Button(obj, name + "More", "+", new Vector2(1f, 0.5f), new Vector2(-24, 0), new Vector2(48, 46), UiKit.SecondaryColor);
        var box = UiKit.Rect(obj, "Value", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 46));
        UiKit.Image(box, UiKit.OffColor, 12f, raycastTarget: false);
        if (bar)
        {
            // Under the value's text: the share of the way from the least to the most.
            UiKit.Image(UiKit.Fill(box, "Fill"), UiKit.OnColor, 12f, raycastTarget: false);
        }

        var value = UiKit.Fill(box, "Text");
        var label = UiKit.Label(value, string.Empty, 22f, UiKit.TextColor, bold: true);
        return (obj, less.GetComponent<UIButton>()!, more.GetComponent<UIButton>()!, box, label);
    }
}
