using QuilloToolkit.EasyGame;
using System.Numerics;
using Stage;

/// <summary>The forecast's panel under the interface root, and a free root for its route line that the scene adds.</summary>
public static class ForecastUi
{
    public static readonly Color LineColor = Color.FromHex("#FFE066");

    public static ForecastView Add(SceneObject uiRoot, SiteSelection? selection, SceneObject? hud = null)
    {
        var routeRoot = new SceneObject("Forecast Route");

        // Every screen under the root starts hidden; this one shows with the level.
        var holder = UiKit.Fill(uiRoot, "Forecast");
        holder.AddComponent<Window>().showAtEvents = new[] { EventsIds.NewLevelStart };
        var panelObject = UiKit.Rect(holder, "ForecastPanel", Vector2.Zero, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(330, 90));
        UiKit.Image(panelObject, UiKit.PanelColor.WithAlpha(0.92f), 12f, raycastTarget: false);
        var textObject = UiKit.Fill(panelObject, "Text");
        var text = UiKit.Label(textObject, string.Empty, 20f, UiKit.TextColor);
        panelObject.SetActive(false);

        var view = holder.AddComponent<ForecastView>();
        view.panel = panelObject.GetComponent<UIRect>()!;
        view.text = text;
        view.routeRoot = routeRoot;
        view.lineMaterial = new Material("Forecast Line", LineColor) { Lit = false };
        view.selection = selection;
        view.hud = hud;
        return view;
    }
}
