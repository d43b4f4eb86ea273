/*
 * Exercises ray casts, contact events and layer masks against boxes placed in the test world. Box
 * builds the colliders, and the shared ray starts at z = -10 and runs along +z, so expected
 * distances follow from a box's front face. Contacts are found by World.Step, so those tests place
 * objects, step, and then read what a handler component recorded or what was logged.
 */
namespace Stage.Tests;

public class PhysicsTests : StageTest
{
    private static readonly Ray AlongZ = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    /// <summary>
    /// Defaults to a unit cube on layer 0, which reaches half a unit from its position on each
    /// side.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, int layer = 0, Vector3? size = null)
    {
        var obj = World.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        return box;
    }

    [Fact]
    public void RaycastReturnsTheNearestHitWithPointAndDistance()
    {
        Box("far", new Vector3(0, 0, 5));
        var near = Box("near", new Vector3(0, 0, 2));
        Box("aside", new Vector3(3, 0, 0));

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Same(near.Owner, hit.Object);
        // The front face is at z = 2 - 0.5 = 1.5, which is 11.5 from the ray's start at -10.
        Assert.Equal(11.5f, hit.Distance, 4);
        Near.Equal(new Vector3(0, 0, 1.5f), hit.Point);
    }

    /// <summary>
    /// Bit n of the mask admits layer n, and -1 admits all. The near box's face is 11.5 away, so a
    /// limit of 11 misses it and exactly 11.5 still hits. The default mask leaves out its layer, so
    /// the far box is found instead.
    /// </summary>
    [Theory]
    [InlineData(-1, 100f, "near")]
    [InlineData(1 << 8, 100f, "far")]
    [InlineData(1 << 9, 100f, null)]
    [InlineData(-1, 11f, null)]
    [InlineData(-1, 11.5f, "near")]
    [InlineData(Layers.DefaultRaycastLayers, 100f, "far")]
    public void MasksAndMaxDistanceFilterHits(int mask, float maxDistance, string? expected)
    {
        Box("near", new Vector3(0, 0, 2), Layers.IgnoreRaycast);
        Box("far", new Vector3(0, 0, 5), 8);

        bool found = Physics.Raycast(AlongZ, out var hit, maxDistance, mask);
        Assert.Equal(expected != null, found);
        if (found)
        {
            Assert.Equal(expected, hit.Object.Name);
        }
    }

    [Fact]
    public void BoxesFollowRotationScaleAndCentre()
    {
        var box = Box("slab", new Vector3(0, 0, 0));
        // The centre is in local space, so the scale below stretches it too: 0.5 * 4 = 2.
        box.Center = new Vector3(0, 0, 0.5f);
        box.Transform.LocalScale = new Vector3(1, 1, 4);
        box.Transform.EulerAngles = new Vector3(0, 90, 0);

        // Turned a quarter, the 4-long box lies along x, shifted by its centre to x = 2.
        Assert.True(Physics.Raycast(new Ray(new Vector3(10, 0, 0), -Vector3.UnitX), out var hit));
        // The box spans x = 0 to 4, so a ray from x = 10 enters it after 6.
        Assert.Equal(6f, hit.Distance, 4);
        // Passes just outside the end at x = 0; a box that ignored its centre would span -2 to 2
        // and be hit.
        Assert.False(Physics.Raycast(new Ray(new Vector3(-0.2f, 0, -10), Vector3.UnitZ), out _));
    }

    [Fact]
    public void RayStartingInsideABoxDoesNotHitIt()
    {
        // Spans -50 to 50 on each axis, so the ray's start at z = -10 is inside it.
        Box("room", Vector3.Zero, size: new Vector3(100, 100, 100));
        var wall = Box("wall", new Vector3(0, 0, 5));
        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(wall, hit.Collider);
    }

    [Fact]
    public void InactiveCollidersAreNotHit()
    {
        var box = Box("box", Vector3.Zero);
        box.Owner.SetActive(false);
        Assert.False(Physics.Raycast(AlongZ, out _));
        // Active again, so only the disabled component can explain the second miss.
        box.Owner.SetActive(true);
        box.IsEnabled = false;
        Assert.False(Physics.Raycast(AlongZ, out _));
    }

    [Fact]
    public void ContactBeganOnceWhenBoxesStartTouchingWithTheOthersLayer()
    {
        var truck = Box("truck", new Vector3(-3, 0, 0));
        var sensor = truck.Owner.AddComponent<ContactRecorder>();
        Box("gate", new Vector3(0, 0, 0), 8);
        World.Step(0.1f);
        Assert.Empty(sensor.Layers);

        // Unit boxes 0.9 apart overlap by 0.1. Three steps in touch must report one beginning, not
        // three.
        truck.Transform.Position = new Vector3(-0.9f, 0, 0);
        Steps(3);
        Assert.Equal(new[] { 8 }, sensor.Layers);

        // A step has to run while they are apart, so that the separation is seen and the next
        // touch counts as new.
        truck.Transform.Position = new Vector3(-3, 0, 0);
        World.Step(0.1f);
        truck.Transform.Position = Vector3.Zero;
        World.Step(0.1f);
        Assert.Equal(new[] { 8, 8 }, sensor.Layers);
    }

    [Fact]
    public void FailingContactHandlerIsLoggedWithItsComponent()
    {
        // Declares the error line in advance, since an unexpected one fails the test at its end.
        using var expected = ExpectError("a (Stage.Tests.PhysicsTests+ThrowingHandler) threw");
        using var log = Log.Capture();
        var a = Box("a", Vector3.Zero);
        a.Owner.AddComponent<ThrowingHandler>();
        Box("b", new Vector3(0.5f, 0, 0));
        World.Step(0.1f);
        Assert.StartsWith("a (Stage.Tests.PhysicsTests+ThrowingHandler) threw", Assert.Single(log.Errors));
    }

    [Fact]
    public void LayerNamesAndMasks()
    {
        Assert.Equal(5, Layers.NameToLayer("UI"));
        Assert.Equal("UI", Layers.LayerToName(Layers.UI));
        Assert.Equal(-1, Layers.NameToLayer("Roads"));
        Layers.SetName(9, "Roads");
        // Unknown names add no bit, so the result is 512 + 32 = 544.
        Assert.Equal((1 << 9) | (1 << 5), Layers.GetMask("Roads", "UI", "missing"));
        Assert.Equal(0, Layers.DefaultRaycastMask & (1 << Layers.IgnoreRaycast));
    }

    private sealed class ContactRecorder : Component, IContactHandler
    {
        /// <summary>
        /// Hides the static Layers class inside this type, so the Add below goes to this list.
        /// </summary>
        public readonly List<int> Layers = new();

        public void ContactBegan(SceneObject other) => Layers.Add(other.Layer);
    }

    private sealed class ThrowingHandler : Component, IContactHandler
    {
        public void ContactBegan(SceneObject other) => throw new InvalidOperationException("contact");
    }
}
