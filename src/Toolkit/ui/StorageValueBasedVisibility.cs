using System.Numerics;
using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>Shared showing and hiding of the storage-driven visibility components.</summary>
public abstract class StorageValueBasedVisibility : Component, AutoInitializableInterface
{
    private const float ScaleDuration = 0.5f;

    public bool useScaleInsteadOfInactive;

    [NotStored]
    public bool initialized;

    [NotStored]
    public Vector3 originalScale;

    public void Initialize()
    {
        if (!Once.First(ref initialized))
        {
            return;
        }

        originalScale = Transform.LocalScale;
        Subscribe(Modules.Storage);
    }

    /// <summary>Subscribes <see cref="CheckCondition"/> to both watched keys; each subscription evaluates at once.</summary>
    protected abstract void Subscribe(StorageInterface storage);

    protected abstract void Unsubscribe(StorageInterface storage);

    protected abstract bool ConditionHolds();

    protected void CheckCondition()
    {
        if (IsDestroyed)
        {
            return;
        }

        SetShown(ConditionHolds());
    }

    protected override void Created() => Initialize();

    protected override void Destroyed()
    {
        var storage = Modules.Storage;
        if (initialized && storage != null)
        {
            Unsubscribe(storage);
        }
    }

    private void SetShown(bool shown)
    {
        if (!useScaleInsteadOfInactive)
        {
            Owner.SetActive(shown);
            return;
        }

        // Each evaluation starts a fresh tween; a running one is left to finish alongside.
        Tween.Scale(Owner, shown ? originalScale : Vector3.Zero, ScaleDuration);
    }
}
