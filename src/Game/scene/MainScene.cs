/*
 * Assembles the scene's objects in code and wires them to one another. Load hands World a callback
 * that runs Build, which creates the sounds, setting defaults and interface, gives the last two to
 * the bootstrap as its manually ordered list, and then adds the objects to the scene with the
 * bootstrap in front. Win, loss and level start reach the sounds through bridges that call a
 * method by name, while the confetti listens for the win itself. The class holds no state, so each
 * Build makes a new set of objects.
 */
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// The shipped scene: the start-up object with every module setup, the game-flow controller with the
/// shipped levels, the level camera, the interface, and the sounds wired to game events.
/// </summary>
public static class MainScene
{
    public const string SceneName = "Main";

    /// <summary>Loads the scene with the shipped levels (or the given ones).</summary>
    public static void Load(Level[]? levels = null)
    {
        // Only null brings in the shipped levels; an empty array is passed on as it is.
        levels ??= LevelLibrary.LoadShipped();
        World.LoadScene(SceneName, scene => Build(scene, levels));
    }

    public static void Build(Scene scene, Level[] levels)
    {
        var sounds = BuildSounds();
        var defaults = BuildDefaults();
        var ui = MainSceneUi.Build(AddCounters);
        // The defaults stand before the interface because value selectors read an absent bool as
        // false and store it, after which the default would no longer apply.
        var bootstrap = BuildBootstrap(new[] { defaults, ui });

        // The start-up object comes first so its set-up precedes everyone's.
        scene.Add(bootstrap);
        scene.Add(defaults);
        // A wider margin keeps the board's corners clear of the HUD in the screen's corners.
        GameSceneParts.AddCamera(scene).margin = 1.1f;
        var flow = GameSceneParts.AddGravelhold(scene, levels, GameSceneParts.SkipFor(levels));
        // Set after AddGravelhold returns, since the lambda captures the flow it hands to
        // ContestCampaign.
        flow.playContest = index => ContestCampaign.Play(flow, index);
        scene.Add(sounds);
        var fightMarks = new SceneObject("Fight Marks");
        fightMarks.AddComponent<FightMarks>();
        scene.Add(fightMarks);
        scene.Add(BuildConfetti());
        scene.Add(ui);
        var back = new SceneObject("Back");
        back.AddComponent<SettingsOnBack>();
        scene.Add(back);
        MainSceneUi.AddBoardOverlays(scene, ui);
    }

    /// <summary>A burst over the board when the human wins.</summary>
    public static SceneObject BuildConfetti()
    {
        var obj = new SceneObject("WinConfetti");
        obj.Transform.Position = new System.Numerics.Vector3(0f, 3f, 0f);
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Color = Color.FromHex("#F0E442");
        effect.StartSpeed = 8f;
        effect.Lifetime = 2.4f;
        effect.StartSize = 0.16f;
        effect.Gravity = 5f;
        effect.RatePerSecond = 160f;
        effect.Duration = 1.5f;
        // Emission at 160 per second for 1.5 seconds gives about 240 particles, all still alive
        // when it ends because each lasts 2.4 seconds, so the cap of 400 leaves room.
        effect.MaxParticles = 400;
        obj.AddComponent<OnEventParticlePlay>().playEventId = EventsIds.Win;
        obj.AddComponent<HiddenInReducedMotion>();
        return obj;
    }

    private static void AddCounters(SceneObject column)
    {
        // Makes a row for every possible player id, whatever the level's player count;
        // Palette.PlayerColors needs an entry for each id below MaxPlayers.
        for (int id = 0; id < Palette.MaxPlayers; id++)
        {
            var row = MainSceneUi.CounterRow(column, id, Palette.PlayerColors[id]);
            var counter = row.AddComponent<PlayerCounter>();
            counter.playerId = id;
            counter.displayName = PlayerSymbols.Name(id);
        }
    }

    public static SceneObject BuildBootstrap(SceneObject[] manualList)
    {
        var obj = new SceneObject("Bootstrap");
        obj.AddComponent<StorageSetup>();
        obj.AddComponent<EventsSystemSetup>();
        obj.AddComponent<ConfigurationSetup>();
        obj.AddComponent<EasyInputSetup>();
        obj.AddComponent<HapticSetup>().hapticSettingsId = StorageIds.HapticsEnabled;
        var audio = obj.AddComponent<AudioSetup>();
        audio.sfxClips = SynthClips.Effects();
        audio.musicClips = SynthClips.MusicLoops();
        obj.AddComponent<AdsFakeSetup>();
        var bootstrap = obj.AddComponent<Bootstrap>();
        bootstrap.debug = false;
        bootstrap.manualOrderedInitialization = manualList;
        bootstrap.postInitializationEvent = EventsIds.None;
        return obj;
    }

    /// <summary>Settings that are on until the user turns them off.</summary>
    public static SceneObject BuildDefaults()
    {
        var obj = new SceneObject("SettingDefaults");
        // Both switches take StoredBoolDefault's initial value, true, only while nothing is
        // stored, so a stored false survives the next start.
        obj.AddComponent<StoredBoolDefault>().storageIds = new[] { StorageIds.HapticsEnabled, StorageIds.TrucksReturnHome };
        return obj;
    }

    public static SceneObject BuildSounds()
    {
        var obj = new SceneObject("Sounds");
        var sounds = obj.AddComponent<GameSounds>();
        obj.AddComponent<VolumeSetting>();
        obj.AddComponent<LevelSounds>();
        Bridge(obj, EventsIds.Win, sounds, nameof(GameSounds.PlaySfx), SynthClips.Win);
        Bridge(obj, EventsIds.Loose, sounds, nameof(GameSounds.PlaySfx), SynthClips.Lose);
        Bridge(obj, EventsIds.NewLevelStart, sounds, nameof(GameSounds.StartMusic), null);
        return obj;
    }

    /// <summary>
    /// Adds a separate bridge component per call, so one object can carry several events; callers
    /// pass the method through nameof, which keeps the string in step with a rename.
    /// </summary>
    private static void Bridge(SceneObject obj, EventsIds id, GameSounds target, string method, string? argument)
    {
        var bridge = obj.AddComponent<StageEventBridge>();
        bridge.eventId = id;
        bridge.eventToCall = new BridgeEvent();
        bridge.eventToCall.AddCall(target, method, argument);
    }
}
