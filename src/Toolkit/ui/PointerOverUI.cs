using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>Answers whether the pointer lies over an element on the "UI" layer.</summary>
public class PointerOverUI : Component
{
    // PERF: one hit list reused by every query; the sampling asks once per frame.
    private static readonly List<UIHit> Hits = new();

    public static bool IsPointerOverUIElement()
    {
        UIEventSystem.RaycastAll(Pointer.Position, Hits);
        return IsPointerOverUIElement(Hits);
    }

    public static bool IsPointerOverUIElement(List<UIHit>? eventSystemRaysastResults)
    {
        if (eventSystemRaysastResults == null)
        {
            return false;
        }

        int uiLayer = Layers.NameToLayer("UI");
        foreach (var hit in eventSystemRaysastResults)
        {
            if (hit.Object.Layer == uiLayer)
            {
                return true;
            }
        }

        return false;
    }
}
