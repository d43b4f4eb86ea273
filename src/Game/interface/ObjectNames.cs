/// <summary>
/// Names of the interface objects that the run report, input scripts and tests find by name: the scene writes
/// them and every reader reads them through these, so a rename is one edit the compiler checks.
/// </summary>
public static class ObjectNames
{
    public const string WinWindow = "WinWindow";
    public const string LoseWindow = "LoseWindow";
    public const string SettingsWindow = "SettingsWindow";
    public const string TogetherPage = "TogetherPage";

    public const string MusicSwitch = "MusicSwitch";
    public const string SfxSwitch = "SfxSwitch";
    public const string HapticsSwitch = "HapticsSwitch";
    public const string TrucksReturnSwitch = "TrucksReturnSwitch";

    /// <summary>The audio module's parent of the music sources.</summary>
    public const string Music = QuilloToolkit.EasyGame.Audio.MusicParentName;
}
