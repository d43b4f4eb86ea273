/*
 * Checks, through the main camera's viewport coordinates, that framing a level keeps its whole
 * grid in view on wide and tall screens, and that a level's own field of view gives way to the
 * camera's default once another level takes its place.
 */
using System.Numerics;
using Stage;

public class LevelCameraTests : GameTestBase
{
    [Theory]
    [InlineData(1280, 720, 0)]
    [InlineData(1024, 768, 0)]
    [InlineData(720, 1280, 0)]
    [InlineData(2560, 1080, 11)]
    [InlineData(720, 1280, 11)]
    public void TheWholeGridIsInViewForAnyAspect(int width, int height, int levelIndex)
    {
        Screen.SetSize(width, height);
        Fixture.Scene();
        var level = World.Copy(LevelLibrary.LoadShipped()[levelIndex]);
        var camera = Camera.Main!;

        camera.GetComponent<LevelCamera>()!.Frame(level);

        // The grid is centred on the origin, so a level 9 wide has its corners at x -4.5 and 4.5.
        float halfW = level.width * 0.5f;
        float halfD = level.depth * 0.5f;
        foreach (var corner in new[] { new Vector3(-halfW, 0, -halfD), new Vector3(halfW, 0, -halfD), new Vector3(-halfW, 0, halfD), new Vector3(halfW, 0, halfD) })
        {
            var v = camera.WorldToViewportPoint(corner);
            // Inside the view, X and Y run from 0 to 1. Z must be checked too, as a point behind
            // the camera can also project into that range.
            Assert.InRange(v.X, 0f, 1f);
            Assert.InRange(v.Y, 0f, 1f);
            Assert.True(v.Z > 0f);
        }

        // Framed tightly: the grid fills the view along at least one axis.
        var near = camera.WorldToViewportPoint(new Vector3(-halfW, 0, -halfD));
        var far = camera.WorldToViewportPoint(new Vector3(halfW, 0, halfD));
        Assert.True(far.X - near.X > 0.6f || far.Y - near.Y > 0.4f, $"{near} {far}");
    }

    [Fact]
    public void ALevelFieldOfViewOverridesTheCameraDefaultForThatLevelOnly()
    {
        var zoomed = Fixture.Level("fov: 30\nmap:\nA=s\nlegend:\nA: base player=0 human trucks=1\ns: site minTrucks=1 buildPoints=5");
        var camera = Camera.Main!;
        Assert.Equal(30f, camera.FieldOfView);

        // A step runs the scene's updates, which must not put the default back while this level is
        // in play.
        World.Step(0.1f);
        Assert.Equal(30f, camera.FieldOfView);

        World.Destroy(zoomed.Owner);
        // This level has no fov line, so the camera has to return to its default.
        var plain = World.Copy(LevelBuilder.Build(LevelFile.Parse("name: P\nmap:\nA=s\nlegend:\nA: base player=0 human trucks=1\ns: site minTrucks=1 buildPoints=5", "p.txt")));
        World.Step(0.1f);
        Assert.Same(plain, Level.Instance);
        Assert.Equal(camera.GetComponent<LevelCamera>()!.defaultFieldOfView, camera.FieldOfView);
    }
}
