/*
 * Treats the direct children as options and keeps the pick in storage. Initialize copies the child
 * list, brings the active flags in step with _valueIndex, then calls LoadValue, which comes back
 * through SetValue or SetValueIndex. Loading, stepping and picking by name all end in
 * SetValueIndex, which switches the children and saves.
 */
using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>A selector whose options are its direct children: the selected one is the only one active.</summary>
public class ButtonValuesChildrenNames : ButtonValuesBase, InitializableInterface
{
    [NotStored]
    protected List<SceneObject> _children = new();

    public void Initialize()
    {
        // A copy: children added or removed later go unnoticed until Initialize runs again.
        _children = new List<SceneObject>(Owner.Children);
        int shown = ClampedIndex(_valueIndex, _children.Count);
        // SetValueIndex turns off just the child at _valueIndex, so the others must already be
        // inactive before the load.
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].SetActive(i == shown);
        }

        if (shown >= 0)
        {
            _valueIndex = shown;
        }

        LoadValue();
    }

    public override void SetValueIndex(int valueIndex)
    {
        int i = ClampedIndex(valueIndex, _children.Count);
        if (i < 0)
        {
            return;
        }

        // Off before on, so that reselecting the current child leaves it active.
        if (_valueIndex >= 0 && _valueIndex < _children.Count)
        {
            _children[_valueIndex].SetActive(false);
        }

        _children[i].SetActive(true);
        _valueIndex = i;
        SaveValue(i, _children[i].Name);
    }

    public override void SetValueOffset(int indexOffset)
    {
        int i = WrappedIndex(indexOffset, _children.Count);
        if (i >= 0)
        {
            SetValueIndex(i);
        }
    }

    /// <summary>
    /// An unknown name selects child 0, and that choice is then saved.
    /// </summary>
    public override void SetValue(string value) => SetValueIndex(IndexOfName(value, _children.Count, i => _children[i].Name));
}
