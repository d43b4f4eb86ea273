/*
 * Builds a row of tab buttons with one page each, and shows a single page at a time. AddPage fills
 * tabs, pages and built in step, so one index means the same entry in all three. Add the pages
 * before Initialize runs, because it wires clicks only to the tabs present then.
 */
using System.Numerics;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>The settings window's tabs: pressing one shows its page and hides the others; the first page shows on opening.</summary>
public sealed class SettingsTabs : Component, AutoInitializableInterface
{
    private const float TabWidth = 160f;
    private const float TabGap = 12f;

    public List<SceneObject> tabs = new();
    public List<SceneObject> pages = new();

    [NotStored]
    private readonly List<SettingsPage> built = new();

    [NotStored]
    private bool initialized;

    public int Shown { get; private set; }

    /// <summary>Adds a tab and its empty page; tabs line up left to right in the order they are added.</summary>
    public SettingsPage AddPage(string title)
    {
        var tab = UiKit.Button(Owner, title + "Tab", title, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(TabWidth, 48), UiKit.SecondaryColor);
        tabs.Add(tab);
        // The whole row is laid out again on each addition to stay centred: two tabs span 332, so
        // their centres land at -86 and 86.
        float span = tabs.Count * TabWidth + (tabs.Count - 1) * TabGap;
        for (int i = 0; i < tabs.Count; i++)
        {
            tabs[i].GetComponent<UIRect>()!.AnchoredPosition = new Vector2(-span / 2f + TabWidth / 2f + i * (TabWidth + TabGap), -96);
        }

        var page = UiKit.Fill(Owner, title + "Page");
        page.SetActive(pages.Count == 0);
        pages.Add(page);
        var result = new SettingsPage(page);
        built.Add(result);
        return result;
    }

    public SettingsPage Page(string title)
    {
        foreach (var page in built)
        {
            // Matches the object name AddPage made from the title, so renaming a page's root
            // breaks the lookup.
            if (page.Root.Name == title + "Page")
            {
                return page;
            }
        }

        throw new ArgumentException("no settings page " + title, nameof(title));
    }

    public void Initialize()
    {
        if (!Once.First(ref initialized))
        {
            return;
        }

        for (int i = 0; i < tabs.Count; i++)
        {
            // The lambda needs its own copy; capturing i would leave every tab pointing at
            // tabs.Count after the loop.
            int index = i;
            tabs[i].GetComponent<UIButton>()!.OnClick.AddListener(() => Show(index));
        }

        Modules.EventsSystem.AddAction(EventsIds.OpenSettings, ShowFirst);
        Show(0);
    }

    public void Show(int index)
    {
        // An index outside the list hides all the pages.
        Shown = index;
        for (int i = 0; i < pages.Count; i++)
        {
            pages[i].SetActive(i == index);
            tabs[i].GetComponent<UIImage>()!.Color = i == index ? UiKit.PrimaryColor : UiKit.SecondaryColor;
        }
    }

    private void ShowFirst() => Show(0);
}
