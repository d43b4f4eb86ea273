/*
 * Turns a click into a relative step on a selector, which does the wrapping, display and saving
 * itself.
 */
using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>A button that steps a value selector by a fixed offset.</summary>
public class ButtonValueChange : Component, AutoInitializableInterface
{
    public ButtonValuesBase? buttonValues;
    /// <summary>
    /// Signed: with three options and index 0 selected, -1 wraps round to index 2.
    /// </summary>
    public int onClickValueOffset;

    public void Initialize()
    {
        // A live selector set beforehand wins; otherwise the one on this same object is used.
        if (!buttonValues.IsAlive())
        {
            buttonValues = GetComponent<ButtonValuesBase>();
        }

        ButtonClick.Attach(this, OnClick);
    }

    private void OnClick()
    {
        Modules.Haptic?.Selection();
        if (buttonValues.IsAlive())
        {
            buttonValues!.SetValueOffset(onClickValueOffset);
        }
    }
}
