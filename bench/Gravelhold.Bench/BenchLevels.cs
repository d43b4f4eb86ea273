using QuilloToolkit.EasyGame;
using Stage;

namespace GameBench;

/// <summary>Levels for the gameplay benchmarks: a fresh scene with the modules and a camera, and traffic across the map.</summary>
public static class BenchLevels
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Resets the world, loads a scene with the modules and a camera, puts the level into it and steps once.</summary>
    public static Level Load(string levelText, string dataDirectory) => Start(Build(LevelFile.Parse(levelText, "bench.txt"), dataDirectory));

    /// <summary>Resets the world, loads the scene and builds the level's template, which <see cref="Start"/> puts in it.</summary>
    public static Level Build(LevelDefinition definition, string dataDirectory)
    {
        World.Reset();
        Modules.Clear();
        App.SetDataDirectory(dataDirectory);
        Rng.Seed(1);
        World.LoadScene("Bench", scene =>
        {
            GameSceneParts.AddBootstrap(scene);
            GameSceneParts.AddCamera(scene);
        });
        return LevelBuilder.Build(definition);
    }

    /// <summary>Puts a template built by <see cref="Build"/> into the scene and steps once.</summary>
    public static Level Start(Level template)
    {
        var level = World.Copy(template);
        World.Step(FrameTime);
        return level;
    }

    /// <summary>
    /// Sends each player's trucks, round robin, to the sites farthest from its base. A base releases one truck per
    /// destination every 0.35 s, so more destinations empty it sooner.
    /// </summary>
    public static void SendToFarthest(Level level, int destinations)
    {
        foreach (var player in level.players)
        {
            var targets = level.sites.Where(s => !s.playerBase)
                .OrderByDescending(s => Math.Abs(s.x - player.homeSite.x) + Math.Abs(s.z - player.homeSite.z))
                .Take(destinations).ToArray();
            for (int i = 0; i < player.allTrucks.Count; i++)
            {
                player.allTrucks[i].GoTo(targets[i % targets.Length]);
            }
        }
    }

    public static void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            World.Step(FrameTime);
        }
    }
}
