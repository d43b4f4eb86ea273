using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>Hooks a widget to the click of the button on its own object.</summary>
internal static class ButtonClick
{
    public static void Attach(Component widget, Action onClick)
    {
        var button = widget.GetComponent<UIButton>();
        if (button == null)
        {
            Log.Error(widget + " has no UIButton on its object to listen to.");
            return;
        }

        button.OnClick.AddListener(onClick);
    }
}
