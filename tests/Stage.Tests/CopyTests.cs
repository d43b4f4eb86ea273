/*
 * Checks what copying an object tree carries over, remaps, shares or resets. The constructor
 * builds a detached template whose Holder components refer to each other, to their own tree and to
 * one live object outside it, through plain fields, collections, a nested payload and delegates.
 * Each test copies the template, or a component in it, and compares the result with the source.
 * Holder's fields each stand for one kind of reference the copier must handle, and the fields
 * marked NotStored hold values that must not travel.
 */
namespace Stage.Tests;

public class CopyTests : StageTest
{
    private readonly SceneObject template;
    private readonly SceneObject child;
    private readonly SceneObject outside;
    private readonly Material material = new("shared");
    private readonly Holder root;
    private readonly Holder inner;

    public CopyTests()
    {
        // A template "level" with a child, and a live object outside it that the template points at.
        template = new SceneObject("level");
        child = new SceneObject("site", template);
        // Nothing keeps this grandchild in a field, so tests reach it as GetChild(0) of the child.
        // It proves remapping works more than one level down.
        new SceneObject("deep", child);
        outside = World.CreateObject("camera rig");
        root = template.AddComponent<Holder>();
        inner = child.AddComponent<Holder>();

        root.target = child;
        root.peer = inner;
        root.transformRef = child.Transform;
        root.array = new[] { inner, root };
        // Mixes references inside and outside the tree in one list, so a copy has to decide
        // element by element: the first and last are remapped, the middle one is kept.
        root.list = new List<SceneObject> { child, outside, child.GetChild(0) };
        root.byName = new Dictionary<string, Holder> { ["inner"] = inner };
        root.set = new HashSet<Holder> { inner };
        root.outsideRef = outside;
        root.material = material;
        // Here cached is set to 9, away from its initial 5, so a copied value can be told from a
        // default. The same goes for runtimeCount, 42 against 7.
        root.data = new Payload { owner = inner, values = new List<int> { 1, 2 }, cached = 9 };
        root.entries = new List<Entry> { new(inner, 3) };
        root.callback = inner.Ping;
        root.runtimeCount = 42;
        root.runtimeList.Add(inner);
        // Points back up at the template root, which makes a cycle: root to child to inner to
        // root. Copying has to end and still close the loop on the new root.
        inner.target = template;
    }

    [Fact]
    public void ReferencesIntoTheTreePointAtTheCopy()
    {
        var copy = World.Copy(template);
        var c = copy.GetComponent<Holder>()!;
        var copyChild = copy.GetChild(0);
        var copyInner = copyChild.GetComponent<Holder>()!;

        Assert.Same(copyChild, c.target);
        Assert.Same(copyInner, c.peer);
        Assert.Same(copyChild.Transform, c.transformRef);
        Assert.Same(copy, copyInner.target);
        Assert.Equal(new[] { copyInner, c }, c.array);
        // Equal elements are not enough: the array itself must be a new one, or changing the
        // copy's array would change the template's.
        Assert.NotSame(root.array, c.array);
        Assert.Equal(new[] { copyChild, outside, copyChild.GetChild(0) }, c.list);
        Assert.Same(copyInner, c.byName!["inner"]);
        Assert.Contains(copyInner, c.set!);
        Assert.Same(copyInner, c.data!.owner);
        Assert.NotSame(root.data!.values, c.data.values);
        // Entry is a record struct, so equality compares its Target and Count. The reference
        // inside a struct held in a list is therefore remapped too, while the 3 is kept.
        Assert.Equal(new[] { new Entry(copyInner, 3) }, c.entries);
    }

    [Fact]
    public void OutsideReferencesAndAssetsAreShared()
    {
        var c = World.Copy(template).GetComponent<Holder>()!;
        Assert.Same(outside, c.outsideRef);
        Assert.Same(material, c.material);
    }

    [Fact]
    public void NotStoredFieldsStartAtTheirDefaults()
    {
        var c = World.Copy(template).GetComponent<Holder>()!;
        Assert.Equal(7, c.runtimeCount);
        Assert.Empty(c.runtimeList);
        // NotStored also counts inside the nested payload: the 9 is dropped and the payload's own
        // initializer gives 5.
        Assert.Equal(5, c.data!.cached);
    }

    [Fact]
    public void DelegatesAndEventsAreNotCarriedOver()
    {
        root.Changed += inner.Ping;
        var c = World.Copy(template).GetComponent<Holder>()!;
        Assert.Null(c.callback);
        Assert.Equal(0, c.ChangedSubscribers);
    }

    [Fact]
    public void CopyingLeavesTheTemplateUntouched()
    {
        World.Copy(template);
        // The template stays detached and its references still lead to its own parts, so remapping
        // writes to the copy only.
        Assert.False(template.IsInScene);
        Assert.Same(child, root.target);
        Assert.Same(inner, root.byName!["inner"]);
        Assert.Equal(42, root.runtimeCount);
    }

    [Fact]
    public void CopyKeepsActivationLayerNamesAndEnabledFlags()
    {
        child.SetActive(false);
        child.Layer = 8;
        inner.IsEnabled = false;
        var copyChild = World.Copy(template).GetChild(0);
        Assert.False(copyChild.ActiveSelf);
        Assert.Equal(8, copyChild.Layer);
        Assert.Equal("site", copyChild.Name);
        Assert.False(copyChild.GetComponent<Holder>()!.IsEnabled);
        Assert.Equal("deep", copyChild.GetChild(0).Name);
    }

    [Fact]
    public void CopyWithParentKeepsLocalPose()
    {
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        var parent = World.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var copy = World.Copy(template, parent);
        Assert.Same(parent, copy.Parent);
        // The template's local (1, 0, 0) is kept under a parent at (10, 0, 0), which puts the copy
        // at world x = 1 + 10 = 11.
        Assert.Equal(new Vector3(11, 0, 0), copy.Transform.Position);
    }

    [Fact]
    public void CopyWithPoseSetsWorldPositionAndRotation()
    {
        var parent = World.CreateObject("parent");
        parent.Transform.Position = new Vector3(0, 5, 0);
        parent.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, 90, 0));
        var rotation = MathUtil.FromEuler(new Vector3(0, 45, 0));
        var copy = World.Copy(template, new Vector3(3, 4, 5), rotation, parent);
        // The pose is given in world space, so the parent's offset of 5 and its 90 degree turn
        // must not be added on top. The angles are compared with a tolerance because they go
        // through a quaternion.
        Near.Equal(new Vector3(3, 4, 5), copy.Transform.Position);
        Near.Equal(new Vector3(0, 45, 0), copy.Transform.EulerAngles, 1e-3f);
    }

    [Fact]
    public void CopyOfComponentReturnsTheCopysComponent()
    {
        // The child now holds inner, dead and a third Holder. Destroying dead leaves the third at
        // index 1, so the copy must be found by its position among the surviving components.
        var dead = child.AddComponent<Holder>();
        child.AddComponent<Holder>().runtimeCount = 1;
        World.DestroyImmediate(dead);
        var second = child.GetComponents<Holder>()[1];

        var copy = World.Copy(second);
        Assert.Same(copy.Owner.GetComponents<Holder>()[1], copy);
        // Copying a component copies the object that owns it. The name read through the component
        // is that object's, here the child's and not the template root's.
        Assert.Equal("site", copy.Name);
        Assert.True(copy.Owner.IsInScene);
    }

    [Fact]
    public void HooksOfTheCopyHaveRunWhenCopyReturns()
    {
        var copy = World.Copy(template);
        Assert.True(copy.GetComponent<Holder>()!.createdRan);
        Assert.True(copy.GetChild(0).GetComponent<Holder>()!.createdRan);
        // The template was never in a scene, so its own Created has not run; only the copies were
        // brought to life.
        Assert.False(root.createdRan);
    }

    [Fact]
    public void DetachedCopyRunsNoHooks()
    {
        var holder = new SceneObject("holder");
        var copy = World.CopyDetached(template, holder);
        Assert.Same(holder, copy.Parent);
        Assert.False(copy.GetComponent<Holder>()!.createdRan);
    }

    [Fact]
    public void ButtonCallbacksTargetTheCopysComponents()
    {
        var button = child.AddComponent<UIButton>();
        button.OnClick.AddCall(inner, nameof(Holder.Ping));
        // The lambda captures the template's inner, so if it were carried over, a click on the
        // copy would add 100 there. Only the call stored as target and method name survives, with
        // its target remapped.
        button.OnClick.AddListener(() => inner.pings += 100);

        var copy = World.Copy(template);
        copy.GetChild(0).GetComponent<UIButton>()!.Click();
        Assert.Equal(1, copy.GetChild(0).GetComponent<Holder>()!.pings);
        Assert.Equal(0, inner.pings);
    }

    /// <summary>
    /// Relay adds nothing to CallbackList, so this shows that the copier handles a subclass like
    /// its base: a separate list whose target is remapped.
    /// </summary>
    [Fact]
    public void DerivedCallbackListsAreCopiedToo()
    {
        root.relay.AddCall(inner, nameof(Holder.Ping));
        var c = World.Copy(template).GetComponent<Holder>()!;
        Assert.NotSame(root.relay, c.relay);
        c.relay.Invoke();
        Assert.Equal(1, c.Owner.GetChild(0).GetComponent<Holder>()!.pings);
        Assert.Equal(0, inner.pings);
    }

    public readonly record struct Entry(Holder Target, int Count);

    public sealed class Relay : CallbackList
    {
    }

    [Serializable]
    public sealed class Payload
    {
        public Holder? owner;
        public List<int> values = new();

        [NotStored]
        public int cached = 5;
    }

    public sealed class Holder : Behaviour
    {
        public SceneObject? target;
        public Holder? peer;
        public Transform? transformRef;
        public Holder[] array = Array.Empty<Holder>();
        public List<SceneObject> list = new();
        public Dictionary<string, Holder>? byName;
        public HashSet<Holder>? set;
        public SceneObject? outsideRef;
        public Material? material;
        public Payload? data;
        public List<Entry> entries = new();
        public Action? callback;
        public Relay relay = new();
        public int pings;

        [NotStored]
        public int runtimeCount = 7;

        [NotStored]
        public List<Holder> runtimeList = new();

        [NotStored]
        public bool createdRan;

        public event Action? Changed;

        /// <summary>
        /// An event without subscribers is null, which counts as 0. This has to sit inside Holder
        /// because only the declaring class can read the event's delegate.
        /// </summary>
        public int ChangedSubscribers => Changed?.GetInvocationList().Length ?? 0;

        public void Ping() => pings++;

        protected override void Created() => createdRan = true;
    }
}
