using System.Numerics;
using Stage;

/// <summary>The floating label of a site: trucks still missing, or trucks inside and progress.</summary>
public class SiteHUD : Component
{
    private const string ProgressFormat = "<size=150%>{0}</size>\n{1}%";

    public TextLabel label = null!;

    // PERF: the site refreshes its label every frame; the text is only rebuilt when what it shows changes.
    [NotStored]
    private int shownKind;

    [NotStored]
    private int shownFirst;

    [NotStored]
    private int shownSecond;

    public void SetSingleNumber(int value)
    {
        if (shownKind == 1 && shownFirst == value)
        {
            return;
        }

        shownKind = 1;
        shownFirst = value;
        label.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetProgress(int trucksCount, int progress)
    {
        if (shownKind == 2 && shownFirst == trucksCount && shownSecond == progress)
        {
            return;
        }

        shownKind = 2;
        shownFirst = trucksCount;
        shownSecond = progress;
        label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, ProgressFormat, trucksCount, progress);
    }

    protected override void Started()
    {
        Transform.Rotation = Quaternion.Identity;
    }
}
