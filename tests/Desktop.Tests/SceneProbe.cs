using System.Numerics;
using Stage;

/// <summary>
/// The shipped scene loaded in this process, stepped like the window steps it, to learn where things are
/// on screen and how they are named.
/// </summary>
public sealed class SceneProbe : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gh-probe-" + Guid.NewGuid().ToString("N"));

    public SceneProbe(int width, int height, int frames)
        : this(width, height, frames, () => MainScene.Load())
    {
    }

    /// <summary>Loads another scene (a generated board, the showcase); <see cref="Level"/> is then whatever level it holds.</summary>
    public SceneProbe(int width, int height, int frames, Action load)
    {
        TestHost.Begin();
        App.SetDataDirectory(dir);
        Stage.Screen.SetSize(width, height);
        load();
        Steps(frames, Desktop.GameWindow.RecordedFrameTime);

        Level = Level.Instance;
        Camera = Stage.Camera.Main!;
    }

    public Level Level { get; }

    public Stage.Camera Camera { get; }

    public Player Human => Level.players[0];

    /// <summary>A world point in window pixels (origin top-left), as in a screenshot.</summary>
    public Vector2 ToPixels(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, Stage.Screen.Height - p.Y);
    }

    public Vector3 CellCentre(int x, int z) =>
        Level.Transform.Position + new Vector3(x - Level.width / 2f + 0.5f, 0f, z - Level.depth / 2f + 0.5f);

    public bool IsRoad(int x, int z) => x >= 0 && z >= 0 && x < Level.width && z < Level.depth && Level.roadGrid[x + z * Level.width];

    public Site? SiteAt(int x, int z)
    {
        foreach (var site in Level.sites)
        {
            if (site.x == x && site.z == z)
            {
                return site;
            }
        }

        return null;
    }

    /// <summary>The construction site nearest to the human's base.</summary>
    public Site NearestConstructionSite()
    {
        Site? best = null;
        float bestDistance = float.MaxValue;
        var home = Human.homeSite.Transform.Position;
        foreach (var site in Level.sites)
        {
            float d = Vector3.Distance(site.Transform.Position, home);
            if (!site.playerBase && d < bestDistance)
            {
                best = site;
                bestDistance = d;
            }
        }

        return best!;
    }

    public void Dispose()
    {
        try
        {
            TestHost.End();
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }
}
