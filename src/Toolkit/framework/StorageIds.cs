/*
 * Names the values kept in storage. Storage builds its keys from the member's name, not its
 * number, so renaming a member cuts it off from values already saved.
 */
namespace QuilloToolkit.EasyGame;

public enum StorageIds
{
    None = 0,
    CurrentLevelIndex = 1,
    CustomCameras = 2,
    TrucksReturnHome = 3,
    HapticsEnabled = 4,
    HighContrast = 5,
    LevelReached = 6,
    LevelWon = 7,
    LevelBestSteps = 8,
    Difficulty = 9,
    ColourVision = 10,
    MusicVolume = 11,
    EffectsVolume = 12,
    InterfaceSize = 13,
    Captions = 14,
    ReducedMotion = 15,
    KeyBinding = 16,
    PracticeMode = 17,
    LevelProven = 18,
    LevelLost = 19,
    LevelSkipped = 20,
    GeneratedSeed = 21,
}
