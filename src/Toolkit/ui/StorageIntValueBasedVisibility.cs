/*
 * Decides visibility by comparing a stored integer with a constant or a second stored integer. The
 * base class calls Subscribe once at setup, ConditionHolds on each change and Unsubscribe on
 * destruction. Read, Add and Remove choose between the plain key and the key with a sub id by the
 * same test, so the entry that is watched is also the one that is read; keep the three in step.
 */
using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>Shows its object while a stored integer compares in a chosen way with a constant or another stored integer.</summary>
public class StorageIntValueBasedVisibility : StorageValueBasedVisibility
{
    public StorageIds valueId;
    public eCondition condition;
    /// <summary>
    /// StorageIds.None makes value the right-hand side; the condition sub id then plays no part in
    /// the comparison.
    /// </summary>
    public StorageIds conditionValueId;
    public int value;
    public string? optionalValueSubId;
    public string? optionalConditionValueSubId;

    protected override void Subscribe(StorageInterface storage)
    {
        Add(storage, valueId, optionalValueSubId);
        Add(storage, conditionValueId, optionalConditionValueSubId);
    }

    protected override void Unsubscribe(StorageInterface storage)
    {
        // Must pass the same ids and sub ids as Subscribe did, so those fields should not change
        // once the component is initialized.
        Remove(storage, valueId, optionalValueSubId);
        Remove(storage, conditionValueId, optionalConditionValueSubId);
    }

    protected override bool ConditionHolds()
    {
        var storage = Modules.Storage;
        // The watched value stands on the left: with 3 stored, value 5 and EqualOrLess, 3 <= 5
        // holds and the object shows.
        int tested = Read(storage, valueId, optionalValueSubId);
        int expected = conditionValueId != StorageIds.None ? Read(storage, conditionValueId, optionalConditionValueSubId) : value;
        Log.Info("Condition | Value: " + tested + " vs. " + expected + " (" + condition + ") "
            + valueId + optionalValueSubId + ":" + conditionValueId + optionalConditionValueSubId);
        return condition switch
        {
            eCondition.Less => tested < expected,
            eCondition.EqualOrLess => tested <= expected,
            eCondition.Equal => tested == expected,
            eCondition.EqualOrGreater => tested >= expected,
            eCondition.Greater => tested > expected,
            _ => false,
        };
    }

    /// <summary>
    /// Both forms default to 0, so with nothing stored, Equal against a constant 0 holds.
    /// </summary>
    private static int Read(StorageInterface storage, StorageIds id, string? subId) =>
        string.IsNullOrEmpty(subId) ? storage.GetValue(id, 0) : storage.GetValue(id, subId, 0);

    /// <summary>
    /// CheckCondition takes no arguments and rereads both sides, so one handler serves either key.
    /// </summary>
    private void Add(StorageInterface storage, StorageIds id, string? subId)
    {
        if (string.IsNullOrEmpty(subId))
        {
            storage.AddOnValueChangedAction(id, CheckCondition);
        }
        else
        {
            storage.AddOnValueChangedAction(id, subId, CheckCondition);
        }
    }

    private void Remove(StorageInterface storage, StorageIds id, string? subId)
    {
        if (string.IsNullOrEmpty(subId))
        {
            storage.RemoveOnValueChangedAction(id, CheckCondition);
        }
        else
        {
            storage.RemoveOnValueChangedAction(id, subId, CheckCondition);
        }
    }
}
