using System.Numerics;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// Follows the stored interface size into the canvas on its object and into <see cref="InterfaceSize"/>. The
/// button under the pointer as the size changes (the size's own − or +) stays under it: its window moves by
/// as much as the button would, within the screen, so the next click presses it again.
/// </summary>
public sealed class InterfaceSizeSwitch : Component, AutoInitializableInterface
{
    [NotStored]
    private readonly List<UIHit> hits = new();

    /// <summary>The canvas's height in UI units at the usual size.</summary>
    public float usualReferenceHeight = 720f;

    [NotStored]
    private bool initialized;

    public void Initialize()
    {
        if (!Once.First(ref initialized))
        {
            return;
        }

        Modules.Storage.AddOnValueChangedAction(StorageIds.InterfaceSize, Apply);
        Apply();
    }

    protected override void Destroyed()
    {
        if (initialized && Modules.Storage != null)
        {
            Modules.Storage.RemoveOnValueChangedAction(StorageIds.InterfaceSize, Apply);
        }
    }

    private void Apply()
    {
        var pointed = Pointed(out var window);
        var before = pointed?.GetScreenRect().Center ?? Vector2.Zero;
        InterfaceSize.Set(InterfaceSize.Range.Read(StorageIds.InterfaceSize));
        var canvas = GetComponent<UICanvas>();
        if (canvas != null)
        {
            canvas.ReferenceHeight = usualReferenceHeight / InterfaceSize.Factor;
        }

        if (pointed != null && window != null)
        {
            KeepUnder(pointed, window, before);
        }
    }

    /// <summary>The button under the pointer and the window it lies in, if any.</summary>
    private UIRect? Pointed(out UIRect? window)
    {
        window = null;
        if (!Pointer.Pressed && !Pointer.Held && !Pointer.Released)
        {
            return null;
        }

        UIEventSystem.RaycastAll(Pointer.Position, hits);
        if (hits.Count == 0)
        {
            return null;
        }

        for (var o = hits[0].Object; o != null; o = o.Parent)
        {
            if (o.GetComponent<FocusScope>() != null)
            {
                window = o.GetComponent<UIRect>();
                break;
            }
        }

        var button = hits[0].Object.GetComponent<UIButton>() ?? hits[0].Object.GetComponentInParent<UIButton>();
        return window != null ? button?.GetComponent<UIRect>() : null;
    }

    private static void KeepUnder(UIRect pointed, UIRect window, Vector2 before)
    {
        var keeper = window.GetComponent<KeptUnderPointer>() ?? window.Owner.AddComponent<KeptUnderPointer>();
        keeper.Remember(window);
        window.GetComponent<FitOnScreen>()?.Fit();
        var shift = before - pointed.GetScreenRect().Center;
        var r = window.GetScreenRect();

        // Only as far as the window stays whole on the screen.
        shift.X = Math.Clamp(shift.X, Math.Min(0f, -r.X), Math.Max(0f, Screen.Width - r.Max.X));
        shift.Y = Math.Clamp(shift.Y, Math.Min(0f, -r.Y), Math.Max(0f, Screen.Height - r.Max.Y));
        window.AnchoredPosition += shift / window.ScaleFactor;
    }
}
