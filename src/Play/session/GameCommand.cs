/// <summary>
/// One input as it enters the simulation: applied just before step <see cref="Step"/> of the current
/// level runs (the level's first step is 1).
/// </summary>
public readonly record struct GameCommand(int Step, CommandKind Kind, int X = 0, int Z = 0, GameSetting Setting = GameSetting.Music, bool On = false)
{
    public static GameCommand Tap(int step, int x, int z) => new(step, CommandKind.Tap, x, z);

    public static GameCommand Switch(int step, GameSetting setting, bool on) => new(step, CommandKind.Setting, Setting: setting, On: on);
}
