/// <summary>
/// One input as it enters the simulation: applied just before step <see cref="Step"/> of the current
/// level runs (the level's first step is 1). <see cref="Seat"/> is the player it comes from (0, the human,
/// unless several people share the board).
/// </summary>
public readonly record struct GameCommand(int Step, CommandKind Kind, int X = 0, int Z = 0, GameSetting Setting = GameSetting.Music, bool On = false, int Seat = 0)
{
    public static GameCommand Tap(int step, int x, int z, int seat = 0) => new(step, CommandKind.Tap, x, z, Seat: seat);

    /// <summary>From <paramref name="step"/> on the seat is played by a person (<paramref name="person"/>) or by its computer.</summary>
    public static GameCommand SeatTaken(int step, int seat, bool person) => new(step, CommandKind.Seat, On: person, Seat: seat);

    public static GameCommand Switch(int step, GameSetting setting, bool on) => new(step, CommandKind.Setting, Setting: setting, On: on);
}
