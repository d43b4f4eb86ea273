using System.Globalization;
using System.Numerics;
using Stage;

/// <summary>
/// The help's rows in pages where the screen is too short for them all at the size chosen: as many rows a
/// page as fit, with Previous and Next beside Close and the page shown, so the text keeps its size instead of
/// the window shrinking.
/// </summary>
public sealed class HelpPages : Component, IInterfaceTicking
{
    public const float RowHeight = 28f;

    /// <summary>How far the window may still shrink to fit before it pages: a little, not to half its size.</summary>
    public const float Shrink = 0.9f;
    public const float Top = 96f;
    public const float Bottom = 90f;
    public const float Margin = 8f;

    public UIRect panel = null!;
    public UIRect[] keys = Array.Empty<UIRect>();
    public UIRect[] does = Array.Empty<UIRect>();
    public SceneObject previous = null!;
    public SceneObject next = null!;
    public TextLabel pageLabel = null!;

    [NotStored]
    private int page;

    [NotStored]
    private int shownPerPage = -1;

    [NotStored]
    private int shownPage = -1;

    public int Pages => (keys.Length + PerPage() - 1) / PerPage();

    protected override void Enabled()
    {
        page = 0;
        InterfaceTick();
    }

    public void InterfaceTick()
    {
        int perPage = PerPage();
        page = Math.Clamp(page, 0, Pages - 1);
        if (perPage == shownPerPage && page == shownPage)
        {
            return;
        }

        shownPerPage = perPage;
        shownPage = page;
        panel.SizeDelta = new Vector2(panel.SizeDelta.X, Top + (perPage * RowHeight) + Bottom);
        for (int i = 0; i < keys.Length; i++)
        {
            int at = i - (page * perPage);
            bool shown = at >= 0 && at < perPage;
            keys[i].Owner.SetActive(shown);
            does[i].Owner.SetActive(shown);
            if (shown)
            {
                float y = -Top - (at * RowHeight);
                keys[i].AnchoredPosition = new Vector2(keys[i].AnchoredPosition.X, y);
                does[i].AnchoredPosition = new Vector2(does[i].AnchoredPosition.X, y);
            }
        }

        bool paged = Pages > 1;
        previous.SetActive(paged);
        next.SetActive(paged);
        pageLabel.Owner.SetActive(paged);
        pageLabel.Text = (page + 1).ToString(CultureInfo.InvariantCulture) + " / " + Pages.ToString(CultureInfo.InvariantCulture);
    }

    public void Turn(int by)
    {
        int pages = Pages;
        page = (((page + by) % pages) + pages) % pages;
        InterfaceTick();
    }

    /// <summary>The rows the screen's height holds at the interface's scale, all of them where there is room.</summary>
    private int PerPage()
    {
        float k = panel.ScaleFactor;
        float room = ((Screen.Height / Math.Max(k, 0.01f)) - (2f * Margin)) / Shrink - Top - Bottom;
        return Math.Clamp((int)(room / RowHeight), 3, Math.Max(3, keys.Length));
    }
}
