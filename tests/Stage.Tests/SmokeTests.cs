/*
 * Runs the core paths from end to end: copying an object tree, the order of hooks over an object's
 * life, and conversion between local and world space. Recorder writes each hook to one static list
 * shared by its instances, so the order across objects can be compared. xUnit builds a new
 * instance for each test, so the constructor gives each one a reset World and an empty list.
 */
using System.Numerics;
using Stage;
using Xunit;

namespace Stage.Tests;

public class SmokeTests
{
    private sealed class Recorder : Behaviour
    {
        public static readonly List<string> Events = new();
        public SceneObject? other;
        public List<Recorder> peers = new();
        /// <summary>
        /// NotStored keeps this field out of copies: a copy starts with the initial 7 even when its
        /// source holds 99.
        /// </summary>
        [NotStored] public int runtime = 7;

        protected override void Created() => Events.Add(Name + ":created");
        protected override void Enabled() => Events.Add(Name + ":enabled");
        protected override void Started() => Events.Add(Name + ":started");
        protected override void Tick() => Events.Add(Name + ":tick");
        protected override void Disabled() => Events.Add(Name + ":disabled");
        protected override void Destroyed() => Events.Add(Name + ":destroyed");
    }

    public SmokeTests()
    {
        World.Reset();
        // Cleared after the reset, so that hooks set off by the reset cannot leave events behind.
        Recorder.Events.Clear();
    }

    [Fact]
    public void CopyRunsHooksAndRemapsReferences()
    {
        var template = new SceneObject("T");
        var child = new SceneObject("C", template);
        var outside = new SceneObject("Outside");
        var a = template.AddComponent<Recorder>();
        var b = child.AddComponent<Recorder>();
        a.other = child;
        a.peers.Add(b);
        b.other = outside;
        a.runtime = 99;
        // The template is in no scene, so adding components has run no hooks.
        Assert.Empty(Recorder.Events);

        var copy = World.Copy(template);
        // Parent before child, and each object is created and enabled before the next one. Started
        // waits for the first step.
        Assert.Equal(new[] { "T:created", "T:enabled", "C:created", "C:enabled" }, Recorder.Events);
        var ca = copy.GetComponent<Recorder>()!;
        // References into the copied tree now point at the copy's own objects, while the reference
        // to outside is kept as it was.
        Assert.Same(copy.GetChild(0), ca.other);
        Assert.Same(copy.GetChild(0).GetComponent<Recorder>(), ca.peers[0]);
        Assert.Same(outside, copy.GetChild(0).GetComponent<Recorder>()!.other);
        Assert.Equal(7, ca.runtime);

        World.Step(0.1f);
        // Destroy takes effect at the end of the next step, which is why both objects tick once
        // more. Then the whole tree is disabled before any of it is destroyed.
        World.Destroy(copy);
        World.Step(0.1f);
        Assert.Equal(new[] { "T:created", "T:enabled", "C:created", "C:enabled", "T:started", "C:started", "T:tick", "C:tick", "T:tick", "C:tick", "T:disabled", "C:disabled", "T:destroyed", "C:destroyed" }, Recorder.Events);
        Assert.False(ca.IsAlive());
    }

    [Fact]
    public void TransformRoundTrip()
    {
        var parent = World.CreateObject("P");
        parent.Transform.LocalScale = new Vector3(2, 1, 3);
        parent.Transform.Rotation = MathUtil.FromEuler(new Vector3(10, 45, 0));
        parent.Transform.Position = new Vector3(1, 2, 3);
        var child = new SceneObject("C", parent);
        // A world position set under a scaled and turned parent must be converted to local space
        // and back, hence the small tolerance.
        child.Transform.Position = new Vector3(5, 0, 1);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 1), child.Transform.Position) < 1e-4f);
        var p = parent.Transform.InverseTransformPoint(parent.Transform.TransformPoint(new Vector3(0.3f, 1, -2)));
        Assert.True(Vector3.Distance(new Vector3(0.3f, 1, -2), p) < 1e-4f);
        var e = parent.Transform.EulerAngles;
        Assert.True(Vector3.Distance(new Vector3(10, 45, 0), e) < 1e-3f, e.ToString());
    }
}
