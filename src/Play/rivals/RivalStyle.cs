/// <summary>
/// How a computer plays. <see cref="Random"/> is the level files' own computer: a chance to decide every
/// window, then a random affordable site; the others plan, each with a shape a player can tell apart.
/// </summary>
public enum RivalStyle
{
    Random = 0,
    Rusher = 1,
    Expander = 2,
    Defender = 3,
    Opportunist = 4,
    Planner = 5,
}

public static class RivalStyles
{
    /// <summary>The words a level file's <c>style=</c> takes, in enum order from <see cref="RivalStyle.Rusher"/>.</summary>
    public static readonly string[] Words = { "random", "rusher", "expander", "defender", "opportunist", "planner" };

    public static string Word(RivalStyle style) => Words[(int)style];

    /// <summary>The name the player reads beside a rival's counter.</summary>
    public static string Title(RivalStyle style) => style switch
    {
        RivalStyle.Rusher => "Rusher",
        RivalStyle.Expander => "Expander",
        RivalStyle.Defender => "Defender",
        RivalStyle.Opportunist => "Opportunist",
        RivalStyle.Planner => "Planner",
        _ => "Gambler",
    };
}
