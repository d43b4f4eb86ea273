namespace Stage;

/// <summary>Root of a screen-space user interface; its rectangle is the whole screen.</summary>
public sealed class UICanvas : Component
{
    private static readonly List<UICanvas> Live = new();
    private int sortOrder;

    /// <summary>UI units are pixels at this screen height; larger screens scale everything up.</summary>
    public float ReferenceHeight { get; set; } = 720f;

    /// <summary>Canvases with a higher order lie above; equal orders keep the order they were enabled in.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            sortOrder = value;
            if (Live.Remove(this))
            {
                Insert(this);
            }
        }
    }

    public float ScaleFactor => ReferenceHeight > 0f ? Screen.Height / ReferenceHeight : 1f;

    /// <summary>Enabled canvases, bottom first.</summary>
    public static IReadOnlyList<UICanvas> All => Live;

    internal static void ResetRegistry() => Live.Clear();

    protected override void Enabled()
    {
        if (!Live.Contains(this))
        {
            Insert(this);
        }
    }

    protected override void Disabled() => Live.Remove(this);

    private static void Insert(UICanvas canvas)
    {
        int index = Live.Count;
        while (index > 0 && Live[index - 1].sortOrder > canvas.sortOrder)
        {
            index--;
        }

        Live.Insert(index, canvas);
    }
}
