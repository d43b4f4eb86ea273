/*
 * Tells the base class which keys to watch and how to decide. The base calls Subscribe once,
 * evaluates ConditionHolds through CheckCondition when a watched key changes, and shows or hides
 * the object by the result.
 */
namespace QuilloToolkit.EasyGame;

/// <summary>Shows its object while a stored boolean equals (or differs from) a constant or another stored boolean.</summary>
public class StorageBoolValueBasedVisibility : StorageValueBasedVisibility
{
    public StorageIds valueId;
    public eBoolCondition condition;
    /// <summary>
    /// StorageIds.None means compare with the constant in value; another key takes its place.
    /// </summary>
    public StorageIds conditionValueId;
    public bool value;

    protected override void Subscribe(StorageInterface storage)
    {
        storage.AddOnValueChangedAction(valueId, CheckCondition);
        storage.AddOnValueChangedAction(conditionValueId, CheckCondition);
    }

    protected override void Unsubscribe(StorageInterface storage)
    {
        storage.RemoveOnValueChangedAction(valueId, CheckCondition);
        storage.RemoveOnValueChangedAction(conditionValueId, CheckCondition);
    }

    protected override bool ConditionHolds()
    {
        var storage = Modules.Storage;
        // Both reads default to true, so with nothing stored, Equals against a constant true shows
        // the object.
        bool tested = storage.GetValue(valueId, true);
        bool expected = conditionValueId != StorageIds.None ? storage.GetValue(conditionValueId, true) : value;
        // A condition outside the two named ones hides the object.
        return condition switch
        {
            eBoolCondition.Equals => tested == expected,
            eBoolCondition.IsDifferent => tested != expected,
            _ => false,
        };
    }
}
