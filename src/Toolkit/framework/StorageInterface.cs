/*
 * Typed key-value storage with change listeners, implemented by Storage. A sub-id is appended to
 * the id's name, so LevelWon with 3 is the key LevelWon3, whether the 3 comes as an int or a
 * string.
 */
namespace QuilloToolkit.EasyGame;

public interface StorageInterface
{
    void SetValue<T>(StorageIds id, T value);

    void SetValue<T>(StorageIds id, int subId, T value);

    void SetValue<T>(StorageIds id, string subId, T value);

    /// <summary>
    /// Storage returns the default both for an absent value and for one whose text does not read as
    /// T.
    /// </summary>
    T GetValue<T>(StorageIds id, T defaultValue);

    T GetValue<T>(StorageIds id, int subId, T defaultValue);

    T GetValue<T>(StorageIds id, string subId, T defaultValue);

    void DeleteValue(StorageIds id);

    void DeleteValue(StorageIds id, int subId);

    void DeleteValue(StorageIds id, string subId);

    /// <summary>
    /// Storage also runs the listener once on adding it; later, only a set that changes the stored
    /// text does, not a delete.
    /// </summary>
    void AddOnValueChangedAction(StorageIds storageValueId, Action onStorageValueChanged);

    void AddOnValueChangedAction(StorageIds storageValueId, int subId, Action onStorageValueChanged);

    void AddOnValueChangedAction(StorageIds storageValueId, string subId, Action onStorageValueChanged);

    void RemoveOnValueChangedAction(StorageIds storageValueId, Action onStorageValueChanged);

    void RemoveOnValueChangedAction(StorageIds storageValueId, int subId, Action onStorageValueChanged);

    void RemoveOnValueChangedAction(StorageIds storageValueId, string subId, Action onStorageValueChanged);

    /// <summary>
    /// An absent value counts as 0, so the first change becomes the value.
    /// </summary>
    void ChangeIntValue(StorageIds id, int change);

    void ChangeFloatValue(StorageIds id, float change);

    void DeleteStorage();
}
