/// <summary>The settings a command may switch; a replay writes each by its <see cref="GameSettings.Word"/>.</summary>
public enum GameSetting
{
    Music,
    Sfx,
    Haptics,
    TrucksReturn,
}

public static class GameSettings
{
    /// <summary>Every setting, in the order of the enum.</summary>
    public static readonly GameSetting[] All = Enum.GetValues<GameSetting>();

    private static readonly string[] Words = { "music", "sfx", "haptics", "trucks-return" };

    /// <summary>The setting as a replay writes it, for example "trucks-return".</summary>
    public static string Word(GameSetting setting) => Words[(int)setting];

    public static bool TryParse(string word, out GameSetting setting)
    {
        int index = Array.IndexOf(Words, word);
        setting = index >= 0 ? (GameSetting)index : default;
        return index >= 0;
    }

    /// <summary>The replay's words for every setting, joined for an error message: "music|sfx|…".</summary>
    public static string Choices => string.Join('|', Words);
}
