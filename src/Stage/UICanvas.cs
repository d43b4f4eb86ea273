namespace Stage;

/// <summary>Root of a screen-space user interface; its rectangle is the whole screen.</summary>
public sealed class UICanvas : Component
{
    private static readonly List<UICanvas> Live = new();

    /// <summary>UI units are pixels at this screen height; larger screens scale everything up.</summary>
    public float ReferenceHeight { get; set; } = 720f;

    public int SortOrder { get; set; }

    public float ScaleFactor => ReferenceHeight > 0f ? Screen.Height / ReferenceHeight : 1f;

    public static IReadOnlyList<UICanvas> All => Live;

    internal static void ResetRegistry() => Live.Clear();

    protected override void Enabled()
    {
        if (!Live.Contains(this))
        {
            Live.Add(this);
            Live.Sort((a, b) => a.SortOrder.CompareTo(b.SortOrder));
        }
    }

    protected override void Disabled() => Live.Remove(this);
}
