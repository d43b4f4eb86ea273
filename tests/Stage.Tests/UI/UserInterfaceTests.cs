/*
 * Tests the pointer and layout side of the UI: hit testing, clicks, callback lists, rectangles and
 * canvas order. The constructor builds an event system and a canvas with a 400 by 300 panel in the
 * middle of a 1280 by 720 screen, and tests hang further elements on it through Element and
 * Button. Tap drives the pointer through world steps, while RaycastAll, Click and GetScreenRect
 * are called directly and need no step. Results are read from recorded click lists, hit names or
 * screen rectangles.
 */
namespace Stage.Tests;

public class UserInterfaceTests : StageTest
{
    private readonly SceneObject canvas;
    private readonly SceneObject panel;

    public UserInterfaceTests()
    {
        Screen.SetSize(1280, 720);
        World.CreateObject("events").AddComponent<UIEventSystem>();
        canvas = World.CreateObject("canvas");
        canvas.Layer = Layers.UI;
        canvas.AddComponent<UICanvas>();
        canvas.AddComponent<UIRect>();
        panel = Element("panel", canvas, Vector2.Zero, new Vector2(400, 300));
        panel.AddComponent<UIImage>();
    }

    private static SceneObject Element(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent) { Layer = Layers.UI };
        var rect = obj.AddComponent<UIRect>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj;
    }

    /// <summary>
    /// The listener adds the button's name on each click, so the returned list shows both whether
    /// and how often it was clicked.
    /// </summary>
    private (UIButton Button, List<string> Clicks) Button(string name, SceneObject parent, Vector2 position)
    {
        var obj = Element(name, parent, position, new Vector2(100, 50));
        var button = obj.AddComponent<UIButton>();
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return (button, clicks);
    }

    /// <summary>
    /// Press and release each get a world step of their own, so the event system meets them in
    /// separate frames. The pointer moves before the release, which lets a tap end somewhere other
    /// than where it began.
    /// </summary>
    private static void Tap(Vector2 at, Vector2? releaseAt = null)
    {
        Pointer.MoveTo(at);
        Pointer.Press();
        World.Step(0.1f);
        Pointer.MoveTo(releaseAt ?? at);
        Pointer.Release();
        World.Step(0.1f);
    }

    /// <summary>
    /// Half of the 1280 by 720 set in the constructor; an element with a zero offset under a
    /// centred parent lies around this point.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void HitTestListsElementsUnderThePointerTopmostFirst()
    {
        Button("ok", panel, Vector2.Zero);
        var hits = new List<UIHit>();
        UIEventSystem.RaycastAll(Centre, hits);
        Assert.Equal(new[] { "ok", "panel" }, hits.Select(h => h.Object.Name));
        Assert.All(hits, h => Assert.Equal(Layers.UI, h.Object.Layer));

        // The panel spans x 440 to 840 and y 210 to 510, so (5, 5) misses it. The list still holds
        // the two earlier hits, so an empty result also shows that RaycastAll discards old
        // contents.
        UIEventSystem.RaycastAll(new Vector2(5, 5), hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void HitTestNeedsAnEventSystem()
    {
        World.DestroyImmediate(World.FindFirst<UIEventSystem>()!.Owner);
        var hits = new List<UIHit>();
        UIEventSystem.RaycastAll(Centre, hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOverTheSameButton()
    {
        var (_, clicks) = Button("ok", panel, Vector2.Zero);
        Tap(Centre);
        Assert.Equal(new[] { "ok" }, clicks);

        // One tap leaves the button before the release and the other only arrives for it; the
        // count must stay at the one click from the full tap.
        Tap(Centre, releaseAt: new Vector2(10, 10));
        Tap(new Vector2(10, 10), releaseAt: Centre);
        Assert.Single(clicks);
    }

    [Theory]
    [InlineData("image above")]
    [InlineData("switched-off button above")]
    public void ElementAboveAButtonBlocksIt(string blocker)
    {
        var (_, clicks) = Button("below", panel, Vector2.Zero);
        if (blocker == "image above")
        {
            // A later sibling lies above an earlier one, and 200 by 200 covers the whole 100 by 50
            // button.
            Element("cover", panel, Vector2.Zero, new Vector2(200, 200)).AddComponent<UIImage>();
        }
        else
        {
            // Same place and size as the button below: a button that is not interactable still
            // takes the pointer instead of letting it through.
            Button("above", panel, Vector2.Zero).Button.Interactable = false;
        }

        Tap(Centre);
        Assert.Empty(clicks);
    }

    [Fact]
    public void ImageInsideAButtonPassesTheClickToIt()
    {
        var (button, clicks) = Button("ok", panel, Vector2.Zero);
        // The icon is a child of the button, not a sibling like the cover in the blocking test, so
        // the hit on it is passed up to its parent.
        Element("icon", button.Owner, Vector2.Zero, new Vector2(20, 20)).AddComponent<UIImage>();
        Tap(Centre);
        Assert.Equal(new[] { "ok" }, clicks);
    }

    [Fact]
    public void DesignerCallsRunBeforeListenersAndFailuresAreLogged()
    {
        using var expected = ExpectError("threw System.InvalidOperationException: no");
        using var log = Log.Capture();
        var (button, clicks) = Button("ok", panel, Vector2.Zero);
        var receiver = panel.AddComponent<Receiver>();
        button.OnClick.AddCall(receiver, nameof(Receiver.Take), "level 2");
        // This call throws and accounts for the single error line; the unknown method name in the
        // next one accounts for the single warning. Neither may keep the listener from running.
        button.OnClick.AddCall(receiver, nameof(Receiver.Fail));
        button.OnClick.AddCall(receiver, "Missing");

        button.Click();
        Assert.Equal(new[] { "level 2" }, receiver.Taken);
        Assert.Equal(new[] { "ok" }, clicks);
        Assert.Single(log.Errors);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void ListenersAreRemovedMostRecentFirst()
    {
        var list = new CallbackList();
        var calls = new List<int>();
        Action a = () => calls.Add(1);
        list.AddListener(a);
        list.AddListener(() => calls.Add(2));
        list.AddListener(a);
        // The list holds a, the other action, a. Dropping the last a leaves 1, 2; dropping the
        // first would give 2, 1.
        list.RemoveListener(a);
        list.Invoke();
        Assert.Equal(new[] { 1, 2 }, calls);
    }

    [Fact]
    public void RectanglesFollowAnchorsPivotCanvasScaleAndParentScale()
    {
        Screen.SetSize(1280, 1440);
        var corner = Element("corner", panel, new Vector2(10, 0), new Vector2(50, 20));
        var rect = corner.GetComponent<UIRect>()!;
        // Anchor and pivot both at (1, 1) pin the element's own upper right corner to the panel's,
        // moved by the anchored position.
        rect.AnchorMin = rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(1, 1);

        // Reference height 720 on a 1440-high screen doubles every UI unit.
        Assert.Equal(new ScreenRect(240, 420, 800, 600), panel.GetComponent<UIRect>()!.GetScreenRect());
        // The panel's right edge is 240 + 800 = 1040 and its top 420 + 600 = 1020. Ten units of
        // offset become 20 pixels, so the corner sits at (1060, 1020), and a 100 by 40 size puts
        // the origin at (960, 980).
        Assert.Equal(new ScreenRect(960, 980, 100, 40), rect.GetScreenRect());

        // The panel shrinks around its centre (640, 720), and the child's size and offset halve
        // with it: its right edge is 840 + 10 = 850.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new ScreenRect(440, 570, 400, 300), panel.GetComponent<UIRect>()!.GetScreenRect());
        Assert.Equal(new ScreenRect(800, 850, 50, 20), rect.GetScreenRect());
    }

    [Fact]
    public void CanvasesStackBySortOrderThenEnableOrder()
    {
        var top = World.CreateObject("top canvas").AddComponent<UICanvas>();
        Element("top image", top.Owner, Vector2.Zero, new Vector2(50, 50)).AddComponent<UIImage>();
        var nested = new SceneObject("nested canvas", panel);
        // A nested canvas sorts by its own order, so -1 puts its image below the panel that is its
        // parent.
        nested.AddComponent<UICanvas>().SortOrder = -1;
        Element("nested image", nested, Vector2.Zero, new Vector2(50, 50)).AddComponent<UIImage>();
        var hits = new List<UIHit>();

        UIEventSystem.RaycastAll(Centre, hits);
        Assert.Equal(new[] { "top image", "panel", "nested image" }, hits.Select(h => h.Object.Name));

        top.SortOrder = -2;
        UIEventSystem.RaycastAll(Centre, hits);
        Assert.Equal(new[] { "panel", "nested image", "top image" }, hits.Select(h => h.Object.Name));
    }

    [Fact]
    public void FillStretchesOverTheParent()
    {
        // The offset and size are deliberately unlike the panel's, since Fill has to override
        // both.
        var cover = Element("cover", panel, new Vector2(30, 30), new Vector2(10, 10)).GetComponent<UIRect>()!;
        cover.Fill();
        Assert.Equal(panel.GetComponent<UIRect>()!.GetScreenRect(), cover.GetScreenRect());
    }

    /// <summary>
    /// A component whose methods AddCall finds by name; Taken keeps the arguments that arrived.
    /// </summary>
    private sealed class Receiver : Component
    {
        public readonly List<string> Taken = new();

        public void Take(string what) => Taken.Add(what);

        public void Fail() => throw new InvalidOperationException("no");
    }
}
