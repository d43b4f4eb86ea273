/*
 * Checks the camera's conversions between world, viewport and screen, and the choice of the main
 * camera. The constructor sets up a tilted, turned camera away from the origin, so swapped axes or
 * a missing translation show in the results. It also sets the screen size, which fixes both the
 * pixel range and the aspect.
 */
namespace Stage.Tests;

public class CameraTests : StageTest
{
    private readonly Camera camera;

    public CameraTests()
    {
        Screen.SetSize(800, 600);
        var rig = World.CreateObject("camera");
        rig.Transform.Position = new Vector3(2, 10, -8);
        rig.Transform.EulerAngles = new Vector3(50, 20, 0);
        camera = rig.AddComponent<Camera>();
        camera.FieldOfView = 45f;
    }

    [Theory]
    [InlineData(400f, 300f)]
    [InlineData(0f, 0f)]
    [InlineData(800f, 600f)]
    [InlineData(123f, 456f)]
    public void ScreenPointRayComesBackToTheSamePixel(float x, float y)
    {
        var ray = camera.ScreenPointToRay(new Vector2(x, y));
        // Each point along the ray lies under the same pixel, so the distance must not matter.
        foreach (float distance in new[] { 1f, 7.5f, 300f })
        {
            var screen = camera.WorldToScreenPoint(ray.GetPoint(distance));
            Near.Equal(new Vector2(x, y), new Vector2(screen.X, screen.Y), 0.01f);
            Assert.True(screen.Z > 0f);
        }
    }

    [Fact]
    public void ViewportDepthIsDistanceAlongTheViewAxis()
    {
        var t = camera.Transform;
        var point = t.Position + t.Forward * 12f;
        Near.Equal(new Vector3(0.5f, 0.5f, 12f), camera.WorldToViewportPoint(point));
        // Depth is signed: a point behind the camera comes out negative.
        Assert.True(camera.WorldToViewportPoint(t.Position - t.Forward * 3f).Z < 0f);
        Near.Equal(point, camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 12f)));
    }

    [Fact]
    public void VerticalFieldOfViewAndScreenAspectShapeTheView()
    {
        var t = camera.Transform;
        // Half of the 45 degree field: tan(22.5) * 10 is about 4.14, and the half width is 4/3 of
        // that, about 5.52.
        float halfHeight = MathF.Tan(22.5f * MathUtil.Deg2Rad) * 10f;
        var top = t.Position + t.Forward * 10f + t.Up * halfHeight;
        var right = t.Position + t.Forward * 10f + t.Right * halfHeight * (800f / 600f);
        // Points on the edge of the view land on viewport coordinate 1.
        Assert.Equal(1f, camera.WorldToViewportPoint(top).Y, 4);
        Assert.Equal(1f, camera.WorldToViewportPoint(right).X, 4);
        Assert.Equal(800f / 600f, camera.Aspect, 5);
    }

    [Fact]
    public void MainIsTheFirstEnabledMainCamera()
    {
        Assert.Same(camera, Camera.Main);
        var other = World.CreateObject("second").AddComponent<Camera>();
        Assert.Same(camera, Camera.Main);
        camera.IsEnabled = false;
        Assert.Same(other, Camera.Main);
        // Deactivating the owner rules a camera out just as disabling it does, and with none left
        // Main is null.
        other.Owner.SetActive(false);
        Assert.Null(Camera.Main);
    }
}
