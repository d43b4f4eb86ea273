using QuilloToolkit.EasyGame;
using Stage;

/// <summary>The pieces every game scene holds: the start-up with its modules, the level camera and the game-flow controller.</summary>
public static class GameSceneParts
{
    /// <summary>Levels played once through before the sequence starts cycling (the first ones teach the basics).</summary>
    public const int ShippedSkipFirstLevels = 2;

    /// <summary>A start-up object with storage, events and haptics beneath it.</summary>
    public static Bootstrap AddBootstrap(Scene scene)
    {
        var root = new SceneObject("Bootstrap");
        var bootstrap = root.AddComponent<Bootstrap>();
        new SceneObject("Storage", root).AddComponent<StorageSetup>();
        new SceneObject("Events", root).AddComponent<EventsSystemSetup>();
        new SceneObject("Haptics", root).AddComponent<HapticSetup>().hapticSettingsId = StorageIds.HapticsEnabled;
        scene.Add(root);
        return bootstrap;
    }

    public static LevelCamera AddCamera(Scene scene)
    {
        var obj = new SceneObject("Main Camera");
        obj.AddComponent<Camera>();
        var levelCamera = obj.AddComponent<LevelCamera>();
        scene.Add(obj);
        return levelCamera;
    }

    public static Gravelhold AddGravelhold(Scene scene, Level[] levels, int skipNFirstLevels)
    {
        var obj = new SceneObject("Gravelhold");
        var game = obj.AddComponent<Gravelhold>();
        game.levels = levels;
        game.skipNFirstLevels = skipNFirstLevels;
        scene.Add(obj);
        return game;
    }

    /// <summary>Skips the first levels only when the list is long enough to keep some after them.</summary>
    public static int SkipFor(Level[] levels) => levels.Length > ShippedSkipFirstLevels ? ShippedSkipFirstLevels : 0;
}
