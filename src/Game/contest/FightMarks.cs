using System.Numerics;
using Stage;

/// <summary>
/// Under the contest rule, a word at a site's door for a moment when it is fought over or taken, in the colour
/// of the truck that came: a label, so it reads at the same size however far the camera stands back.
/// </summary>
public sealed class FightMarks : Component, ITicking
{
    public const string FightWord = "FIGHT";
    public const string TakenWord = "TAKEN";
    private const float Life = 1.2f;

    [NotStored]
    private Level? watched;

    [NotStored]
    private int[] fights = Array.Empty<int>();

    [NotStored]
    private int[] takes = Array.Empty<int>();

    [NotStored]
    private readonly List<(TextLabel Label, float Left)> marks = new();

    /// <summary>The marks showing now, for tests: their text and where they stand.</summary>
    public IEnumerable<(string Text, Vector3 At)> Showing
    {
        get
        {
            foreach (var (label, left) in marks)
            {
                if (left > 0f)
                {
                    yield return (label.Text, label.Transform.Position);
                }
            }
        }
    }

    public void Tick()
    {
        var level = Level.Instance;
        if (!level.IsAlive() || !level.contest)
        {
            HideAll();
            watched = null;
            return;
        }

        var sites = level.sites;
        if (level != watched || fights.Length != sites.Length)
        {
            watched = level;
            fights = new int[sites.Length];
            takes = new int[sites.Length];
            for (int i = 0; i < sites.Length; i++)
            {
                fights[i] = sites[i].fights;
                takes[i] = sites[i].takes;
            }

            HideAll();
            return;
        }

        for (int i = 0; i < sites.Length; i++)
        {
            var site = sites[i];
            if (site.fights != fights[i])
            {
                Show(site, FightWord);
            }
            else if (site.takes != takes[i])
            {
                Show(site, TakenWord);
            }

            fights[i] = site.fights;
            takes[i] = site.takes;
        }

        Fade();
    }

    private void Show(Site site, string word)
    {
        int slot = marks.FindIndex(m => m.Left <= 0f);
        if (slot < 0)
        {
            var obj = new SceneObject("Fight Mark", Owner);
            var label = obj.AddComponent<TextLabel>();
            label.FontSize = 22f;
            label.Bold = true;
            label.OutlineColor = new Color(0f, 0f, 0f, 0.85f);
            obj.AddComponent<SizedWorldLabel>();
            marks.Add((label, 0f));
            slot = marks.Count - 1;
        }

        var mark = marks[slot].Label;
        mark.Text = word;
        mark.Color = ContrastPalette.PlayerColor(site.lastRaider);

        // The door is the site's near side, where the raider stood; below the site's own label.
        mark.Transform.Position = site.Transform.Position + new Vector3(0f, 0.35f, -0.55f);
        mark.Owner.SetActive(true);
        marks[slot] = (mark, Life);
    }

    private void Fade()
    {
        float dt = Clock.DeltaTime;
        for (int i = 0; i < marks.Count; i++)
        {
            var (label, left) = marks[i];
            if (left <= 0f)
            {
                continue;
            }

            left -= dt;
            marks[i] = (label, left);
            if (left <= 0f)
            {
                label.Owner.SetActive(false);
                continue;
            }

            // Whole for most of its life, then gone over its last third.
            var c = label.Color;
            label.Color = new Color(c.R, c.G, c.B, Math.Clamp(left / (Life / 3f), 0f, 1f));
        }
    }

    private void HideAll()
    {
        for (int i = 0; i < marks.Count; i++)
        {
            if (marks[i].Left > 0f)
            {
                marks[i].Label.Owner.SetActive(false);
                marks[i] = (marks[i].Label, 0f);
            }
        }
    }
}
