/*
 * Checks that App.IsEditor follows the open authoring sessions: it is true while at least one is
 * open and false once the last is disposed. A component's edit hook runs through a session and
 * sees the flag set.
 */
namespace Stage.Tests.Platform;

public sealed class AuthoringTests : StageTest
{
    [Fact]
    public void EditorFlagHoldsWhileSessionsAreOpenAndNestedOnesCloseInAnyOrder()
    {
        var outer = Authoring.Open();
        var inner = Authoring.Open();
        Assert.True(App.IsEditor);

        outer.Dispose();
        Assert.True(App.IsEditor);
        // A second Dispose of the same session must not count again, or it would switch the flag
        // off while inner is still open.
        outer.Dispose();
        Assert.True(App.IsEditor);
        inner.Dispose();

        Assert.False(App.IsEditor);
    }

    [Fact]
    public void EditRunsTheHookInEditModeAndTheGameStateComesBackAfterAThrow()
    {
        var probe = World.CreateObject("probe").AddComponent<EditProbe>();

        void FailingTool()
        {
            // The using closes the session as the exception leaves, which is what brings the flag
            // back.
            using var authoring = Authoring.Open();
            authoring.Edit(probe);
            throw new InvalidOperationException("tool failed");
        }

        Assert.Throws<InvalidOperationException>(FailingTool);

        Assert.Equal(new[] { true }, probe.SeenEditor);
        Assert.False(App.IsEditor);
    }

    [Fact]
    public void AClosedSessionRefusesToEdit()
    {
        var probe = World.CreateObject("probe").AddComponent<EditProbe>();
        var authoring = Authoring.Open();
        authoring.Dispose();

        var error = Assert.Throws<InvalidOperationException>(() => authoring.Edit(probe));

        Assert.Contains("probe", error.Message);
        Assert.Empty(probe.SeenEditor);
    }

    private sealed class EditProbe : Component
    {
        /// <summary>
        /// Holds the flag as seen at each hook call, so its length also counts the calls.
        /// </summary>
        public List<bool> SeenEditor { get; } = new();

        protected override void Edited() => SeenEditor.Add(App.IsEditor);
    }
}
