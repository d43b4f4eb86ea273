using System.Globalization;
using System.Numerics;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// The root of one playable level: lays roads and sites onto its grid, answers route queries, hands out
/// trucks for completed sites and ends the level once every site that is not a base is complete.
/// </summary>
public class Level : Behaviour, ITicking
{
    public int width;
    public int depth;
    public Site[] sites = Array.Empty<Site>();
    public bool[] roadGrid = Array.Empty<bool>();
    public static Level Instance = null!;
    public Player[] players = Array.Empty<Player>();
    public bool finished;
    public float fovOverride;

    /// <summary>Unfinished sites can be fought for and taken (<see cref="ContestRule"/>).</summary>
    public bool contest;

    /// <summary>Whether the board was generated from <see cref="seed"/> rather than read from a level file.</summary>
    public bool generated;
    public int seed;

    /// <summary>What analytics call a level of the player's own, at its start and its end alike; null for any other.</summary>
    public string? ownName;

    [NotStored]
    private RouteSearch? routes;

    /// <summary>Shortest road route between two cells, as world points from the start cell's centre to the end cell's.</summary>
    /// <summary>What analytics call a level of the player's own: by its file, for it is no step of the list.</summary>
    public static string OwnProgressionName(LevelSource source) => "Custom " + source.FileName;

    /// <summary>What analytics and the result line call a level: a generated board by its seed, any other by its number.</summary>
    public static string ProgressionName(Level? level, int levelNumber) =>
        level.IsAlive() && level.generated
            ? "Generated" + level.seed.ToString(CultureInfo.InvariantCulture)
            : "Level" + levelNumber.ToString("000", CultureInfo.InvariantCulture);

    public List<Vector3> FindPath(int startX, int startZ, int endX, int endZ)
    {
        var offset = new Vector3(-(width * 0.5f - 0.5f), 0f, -(depth * 0.5f - 0.5f));
        routes ??= new RouteSearch();
        var route = routes.Find(roadGrid, width, depth, startX, startZ, endX, endZ, offset);
        if (App.IsEditor)
        {
            for (int i = route.Count - 1; i > 0; i--)
            {
                DebugDraw.Line(route[i], route[i - 1], Color.Red, 55f);
            }
        }

        return route;
    }

    public void BuildingCompleted(int playerId, int minTrucks)
    {
        for (int i = 0; i < players.Length; i++)
        {
            if (players[i].playerId == playerId)
            {
                players[i].CreateTrucks(minTrucks);
            }
        }
    }

    protected override void Created()
    {
        if (fovOverride != 0f)
        {
            var camera = Camera.Main;
            if (camera != null)
            {
                camera.FieldOfView = fovOverride;
            }
        }

        players = GetComponentsInChildren<Player>().ToArray();
        Instance = this;
        roadGrid = new bool[width * depth];
        foreach (var road in GetComponentsInChildren<Road>())
        {
            if (MarkCell(road.Owner, out _, out _))
            {
                FixPosition(road.Owner);
            }
        }

        var found = GetComponentsInChildren<Site>();
        sites = found.ToArray();
        foreach (var site in found)
        {
            if (MarkCell(site.Owner, out int cx, out int cz))
            {
                site.x = cx;
                site.z = cz;
                FixPosition(site.Owner);
            }
        }
    }

    public void Tick()
    {
        int total = 0;
        int complete = 0;
        for (int i = 0; i < sites.Length; i++)
        {
            if (!sites[i].playerBase)
            {
                total++;
                if (sites[i].completion >= 1f)
                {
                    complete++;
                }
            }
        }

        if (finished || (complete < total && !(contest && ContestRule.Stalled(this))))
        {
            return;
        }

        Log.Info("Sites Complete: " + complete + " / " + total);
        finished = true;
        LevelFinished();
    }

    private int GetX(SceneObject go) => (int)(go.Transform.Position.X + width * 0.5f);

    private int GetZ(SceneObject go) => (int)(go.Transform.Position.Z + depth * 0.5f);

    /// <summary>Marks the cell under an object as drivable; an object off the grid is reported and left out.</summary>
    private bool MarkCell(SceneObject go, out int cx, out int cz)
    {
        cx = GetX(go);
        cz = GetZ(go);
        if (cx < 0 || cx >= width || cz < 0 || cz >= depth)
        {
            Log.Error(Name + ": " + go.Name + " lies at column " + cx + ", row " + cz + ", outside the "
                + width + " x " + depth + " grid; it is left off the road grid.");
            return false;
        }

        roadGrid[cx + cz * width] = true;
        return true;
    }

    private void FixPosition(SceneObject go)
    {
        var local = go.Transform.LocalPosition;
        int cx = (int)(local.X + width * 0.5f);
        int cz = (int)(local.Z + depth * 0.5f);
        go.Transform.LocalPosition = new Vector3(cx - width * 0.5f + 0.5f, 0f, cz - depth * 0.5f + 0.5f);
    }

    private void LevelFinished()
    {
        var winner = players[0];
        for (int i = 1; i < players.Length; i++)
        {
            if (players[i].allTrucks.Count > winner.allTrucks.Count)
            {
                winner = players[i];
            }
        }

        int index = Modules.Storage.GetValue<int>(StorageIds.CurrentLevelIndex, 0);
        App.Analytics.LevelProgression(ProgressionStatus.Start, ownName ?? ProgressionName(this, index), 0);
        Modules.EventsSystem.InvokeEvent(winner.GetComponent<PlayerHuman>() != null ? EventsIds.Win : EventsIds.Loose);
    }
}
