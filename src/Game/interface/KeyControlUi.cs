using Stage;

/// <summary>Builds the keyboard and gamepad selection of sites, with its ring on the board (a free root the scene adds).</summary>
public static class KeyControlUi
{
    public static SiteSelection AddSiteSelection(SceneObject uiRoot, ButtonFocus focus)
    {
        var selection = uiRoot.AddComponent<SiteSelection>();
        selection.focus = focus;
        selection.ringRoot = new SceneObject("Selection Ring");
        selection.ringMaterial = new Material("Selection Ring", FocusRing.RingColor) { Lit = false };
        return selection;
    }
}
