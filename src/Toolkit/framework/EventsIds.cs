namespace QuilloToolkit.EasyGame;

public enum EventsIds
{
    None = 0,
    NewLevelStart = 1,
    Win = 2,
    Loose = 3,
    NextLevel = 4,
    RepeatLevel = 5,
    OpenSettings = 6,
    CloseSettings = 7,

    /// <summary>Asks for the level select (Next on a level of no list, with nothing of its own to go to).</summary>
    ShowLevelSelect = 8,
}
