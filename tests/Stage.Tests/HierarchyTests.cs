/*
 * Checks component lookup, activation, layers and scene-wide search over one small tree. The
 * constructor builds the tree drawn below and deactivates the first branch last, so its child is
 * inactive only through its parent. Lookups go down from an object, up from it or across the open
 * scenes, and those going down or across skip inactive objects unless told otherwise.
 */
namespace Stage.Tests;

public class HierarchyTests : StageTest
{
    // root(A) ─ first(A, inactive) ─ deep(A)
    //        └ second(B: IMarker) ─ third(A)
    private readonly SceneObject root;
    private readonly SceneObject first;
    private readonly SceneObject second;

    public HierarchyTests()
    {
        root = World.CreateObject("root");
        root.AddComponent<A>();
        first = new SceneObject("first", root);
        first.AddComponent<A>();
        new SceneObject("deep", first).AddComponent<A>();
        second = new SceneObject("second", root);
        second.AddComponent<B>();
        new SceneObject("third", second).AddComponent<A>();
        first.SetActive(false);
    }

    /// <summary>
    /// Both first and deep drop out by default, although deep's own flag is on. The order is the
    /// object itself, then each branch to its end before the next.
    /// </summary>
    [Theory]
    [InlineData(false, "root,third")]
    [InlineData(true, "root,first,deep,third")]
    public void ComponentsBeneathComeSelfFirstDepthFirst(bool includeInactive, string expected)
    {
        var names = root.GetComponentsInChildren<A>(includeInactive).Select(a => a.Name);
        Assert.Equal(expected, string.Join(",", names));
    }

    [Fact]
    public void LookupsAcceptInterfacesAndWalkUp()
    {
        var third = second.GetChild(0);
        Assert.Same(second.GetComponent<B>(), third.GetComponentInParent<IMarker>());
        // The upward search begins at the object itself: third finds its own A, while second,
        // which has only a B, has to go up to root.
        Assert.Same(third.GetComponent<A>(), third.GetComponentInParent<A>());
        Assert.Same(root.GetComponent<A>(), second.GetComponentInParent<A>());
        Assert.Null(root.GetComponent<IMarker>());
        Assert.Same(second.GetComponent<B>(), root.GetComponentInChildren<IMarker>());
        // The inactive object's own component is skipped as well, so the result is null and not
        // first's A.
        Assert.Null(first.GetComponentInChildren<A>());
        Assert.Equal("first", first.GetComponentInChildren<A>(includeInactive: true)!.Name);
    }

    [Fact]
    public void ActiveInHierarchyFollowsAncestors()
    {
        var deep = first.GetChild(0);
        Assert.True(deep.ActiveSelf);
        Assert.False(deep.ActiveInHierarchy);
        first.SetActive(true);
        Assert.True(deep.ActiveInHierarchy);
        root.SetActive(false);
        Assert.False(deep.ActiveInHierarchy);
        // Turning the root off leaves the own flags beneath it alone; only ActiveInHierarchy
        // changes.
        Assert.True(first.ActiveSelf);
    }

    /// <summary>
    /// The two values lie one below 0 and one above 31.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void LayersOutsideTheRangeAreRejected(int layer) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => root.Layer = layer);

    [Fact]
    public void FindAllSearchesEveryOpenSceneInOrder()
    {
        var kept = World.CreateObject("kept");
        kept.AddComponent<A>();
        World.KeepAcrossScenes(kept);
        // The kept object comes after those of the active scene. Counting inactive ones adds first
        // and deep, which makes 3 + 2 = 5.
        Assert.Equal(new[] { "root", "third", "kept" }, World.FindAll<A>().Select(a => a.Name));
        Assert.Equal(5, World.FindAll<A>(includeInactive: true).Count);
        Assert.Equal("root", World.FindFirst<A>()!.Name);
        Assert.Null(World.FindFirst<C>());
    }

    private interface IMarker
    {
    }

    private sealed class A : Component
    {
    }

    private sealed class B : Component, IMarker
    {
    }

    private sealed class C : Component
    {
    }
}
