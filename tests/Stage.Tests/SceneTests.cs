/*
 * Checks how objects enter, leave and outlive scenes, how they are found by name and what
 * World.Reset clears. The tests act on the static World and read the result back through its
 * scenes and roots. The nested Counter notes when its Created and Destroyed hooks run, which shows
 * when an object goes live or ends.
 */
namespace Stage.Tests;

public class SceneTests : StageTest
{
    [Fact]
    public void RootsStayInCreationOrder()
    {
        var a = World.CreateObject("a");
        var b = World.CreateObject("b");
        // The constructor alone leaves the object outside any scene; Add then places it behind the
        // roots already there, at index 2.
        var c = new SceneObject("c");
        World.ActiveScene.Add(c);
        Assert.Equal(new[] { a, b, c }, World.ActiveScene.Roots);
        Assert.Equal(2, c.SiblingIndex);
    }

    [Fact]
    public void LoadingASceneDestroysTheOldOneButNotKeptObjects()
    {
        var old = World.CreateObject("old").AddComponent<Counter>();
        var kept = World.CreateObject("kept");
        World.KeepAcrossScenes(kept);

        // The callback runs while the new scene is being filled, and CreateObject inside it adds
        // to that scene, not to the old one.
        var scene = World.LoadScene("level 2", s => World.CreateObject("fresh"));

        Assert.Same(scene, World.ActiveScene);
        // The old object is gone by the time LoadScene returns, with no frame needed. The C#
        // reference remains readable, so the flag set by its hook can still be checked.
        Assert.False(old.IsAlive());
        Assert.True(old.destroyed);
        Assert.True(kept.IsAlive());
        // The scene that holds kept objects is listed after the active one.
        Assert.Equal(new[] { "level 2", "Kept Across Scenes" }, World.Scenes.Select(x => x.Name));
        Assert.Equal("fresh", Assert.Single(scene.Roots).Name);
        Assert.Same(World.PersistentScene, kept.Scene);
    }

    [Fact]
    public void ObjectKeptWhileASceneIsBuiltIsLiveAtOnce()
    {
        Routine? routine = null;
        Counter? counter = null;
        World.LoadScene("level", _ =>
        {
            var host = World.CreateObject("host");
            counter = host.AddComponent<Counter>();
            // Hooks are held back while the scene is being built, so Created has not run yet.
            Assert.False(counter.createdRan);
            // Moving the host to the persistent scene makes it live immediately. StartRoutine
            // below depends on that, because on a behaviour that is not yet active it would return
            // a finished handle.
            World.KeepAcrossScenes(host);
            Assert.True(counter.createdRan);
            routine = counter.StartRoutine(Forever());
        });

        World.Step(0.1f);
        // Forever has no end of its own, so a routine that is not running here would have been
        // stopped by the load.
        Assert.True(routine!.IsRunning);
    }

    private static System.Collections.IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    [Fact]
    public void KeepingAChildKeepsItsWholeTree()
    {
        var root = World.CreateObject("root");
        var child = new SceneObject("child", root);
        // Keeping works on whole trees: naming the child moves its root too, and the parent link
        // survives.
        World.KeepAcrossScenes(child);
        World.LoadScene("next");
        Assert.True(root.IsAlive());
        Assert.Same(root, child.Parent);
    }

    [Fact]
    public void SceneAddRefusesTreesThatAreAlreadyPlaced()
    {
        var live = World.CreateObject("live");
        var child = new SceneObject("child", new SceneObject("detached"));
        Assert.Throws<InvalidOperationException>(() => World.ActiveScene.Add(live));
        // This tree is in no scene, but child has a parent, and Add takes roots.
        Assert.Throws<InvalidOperationException>(() => World.ActiveScene.Add(child));
    }

    [Fact]
    public void ObjectWithoutParentIsOutsideEveryScene()
    {
        var template = new SceneObject("template");
        var counter = template.AddComponent<Counter>();
        Assert.False(template.IsInScene);
        Assert.Null(template.Scene);
        Assert.False(counter.IsActiveAndEnabled);
        // Even a search that includes inactive objects goes through scenes, so a detached template
        // is not found.
        Assert.Empty(World.FindAll<Counter>(includeInactive: true));
    }

    [Fact]
    public void ResetThrowsEverythingAway()
    {
        var obj = World.CreateObject("a");
        // Scale and frame count are moved off their starting values so that the checks after the
        // reset prove something.
        Clock.TimeScale = 3f;
        World.Step(0.1f);
        World.Reset();
        Assert.False(obj.IsAlive());
        Assert.Empty(World.ActiveScene.Roots);
        Assert.Equal(0, Clock.FrameCount);
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void FindObjectSearchesOpenScenesDepthFirstAndCanSkipInactiveTrees()
    {
        var sleeping = World.CreateObject("sleeping");
        // The first match sits two levels below a root that is about to be deactivated. It is not
        // switched off itself, so the active search has to skip it because of its ancestor.
        var hidden = new SceneObject("target", new SceneObject("deep", sleeping));
        sleeping.SetActive(false);
        var awake = World.CreateObject("awake");
        var shown = new SceneObject("target", awake);
        var kept = World.CreateObject("kept");
        World.KeepAcrossScenes(kept);

        Assert.Same(hidden, World.FindObject("target"));
        Assert.Same(shown, World.FindObject("target", activeOnly: true));
        // The search covers the persistent scene as well as the active one.
        Assert.Same(kept, World.FindObject("kept", activeOnly: true));
        Assert.Null(World.FindObject("deep", activeOnly: true));
        Assert.Null(World.FindObject("nowhere"));
    }

    [Fact]
    public void AddedResetRunsOnceInTheFreshWorld()
    {
        World.AddReset(RecordReset);
        // Adding the same method twice registers it once, so the count below is 1 and not 2.
        World.AddReset(RecordReset);
        World.CreateObject("old");
        // Cleared after registering, so that the count covers just the reset below.
        resetRuns = 0;

        World.Reset();

        Assert.Equal(1, resetRuns);
        Assert.Same(World.ActiveScene, sceneSeenByReset);
        Assert.Empty(sceneSeenByReset!.Roots);
    }

    private static int resetRuns;
    private static Scene? sceneSeenByReset;

    private static void RecordReset()
    {
        resetRuns++;
        // Remembering the scene lets the test show that the callback runs once the new, empty
        // scene is already active.
        sceneSeenByReset = World.ActiveScene;
    }

    private sealed class Counter : Behaviour
    {
        public bool destroyed;
        public bool createdRan;

        protected override void Created() => createdRan = true;

        protected override void Destroyed() => destroyed = true;
    }
}
