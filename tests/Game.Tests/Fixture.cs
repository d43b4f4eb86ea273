global using Xunit;
using System.Numerics;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>Small scenes for tests: the modules, a framed camera, and levels written in the level file format.</summary>
public static class Fixture
{
    /// <summary>Loads a scene with storage, events, haptics and a level camera.</summary>
    public static void Scene()
    {
        World.LoadScene("Test", scene =>
        {
            GameSceneParts.AddBootstrap(scene);
            GameSceneParts.AddCamera(scene);
        });
    }

    /// <summary>
    /// Parses a level from its map and legend, builds it and puts a copy into a fresh scene. The play checks
    /// are skipped: rules are tested on boards no shipped level would be, such as one without sites.
    /// </summary>
    public static Level Level(string mapAndLegend, string name = "Test")
    {
        Scene();
        var template = LevelBuilder.Build(LevelFile.ParseUnchecked("name: " + name + "\n" + mapAndLegend, "test.txt"));
        var level = World.Copy(template);
        World.FindFirst<LevelCamera>()!.Frame(level);
        return level;
    }

    /// <summary>A bare level: roads where the rows hold '=', the first row the farthest, no sites or players.</summary>
    public static Level Roads(params string[] rows)
    {
        var root = new SceneObject("Roads Level");
        var level = root.AddComponent<Level>();
        level.width = rows[0].Length;
        level.depth = rows.Length;
        for (int r = 0; r < rows.Length; r++)
        {
            for (int x = 0; x < rows[r].Length; x++)
            {
                if (rows[r][x] == '=')
                {
                    int z = rows.Length - 1 - r;
                    var road = new SceneObject("Road", root);
                    road.Transform.LocalPosition = new Vector3(x - level.width * 0.5f + 0.5f, 0f, z - level.depth * 0.5f + 0.5f);
                    road.AddComponent<Road>();
                }
            }
        }

        World.ActiveScene.Add(root);
        return level;
    }

    public static Site SiteAt(this Level level, int x, int z) => Array.Find(level.sites, s => s.x == x && s.z == z)!;

    public static T PlayerOf<T>(this Level level, int playerId) where T : Player =>
        (T)Array.Find(level.players, p => p.playerId == playerId)!;

    /// <summary>Taps a site through the pointer, the camera ray and the human player, as a user does.</summary>
    public static void Tap(Site site)
    {
        Assert.True(ScriptedHuman.TryAim(Camera.Main!, site, out var point), "no screen point hits " + site);
        Pointer.MoveTo(point);
        Pointer.Press();
        World.Step(0.01f);
        Pointer.Release();
        World.Step(0.01f);
    }

    public static int Idle(this Player player) => player.allTrucks.Count(t => t.state == TruckState.Idle);

    public static void SetTrucksReturn(bool value) => Modules.Storage.SetValue(StorageIds.TrucksReturnHome, value);

    // The human at the left, Orange at the right, Purple below; the site in the middle needs more trucks than
    // anyone sends, so it never finishes under the test.
    public const string ContestBoard = """
        map:
        A==s==B
        ...=...
        ...C...
        legend:
        A: base player=0 human trucks=4
        B: base player=1 computer trucks=4 chance=0
        C: base player=2 computer trucks=4 chance=0
        s: site minTrucks=9 buildPoints=100
        """;

    /// <summary>Puts <paramref name="count"/> of the player's trucks in the site, building, and makes it theirs at that progress.</summary>
    public static void Hold(Site site, Player player, int count, float progress)
    {
        site.ownerId = player.playerId;
        site.SetMaterial(player.playerId, player.playerMaterial);
        site.SetProgress(progress);
        site.trucks.Clear();
        for (int i = 0; i < count; i++)
        {
            var truck = player.allTrucks.First(t => t.state == TruckState.Idle);
            player.homeSite.trucks.Remove(truck);
            truck.currentSite = site;
            truck.state = TruckState.Building;
            site.trucks.Add(truck);
        }
    }
}
