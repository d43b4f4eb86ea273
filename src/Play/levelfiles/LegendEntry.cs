/// <summary>One legend line as read, before its symbol's cells are placed on the map.</summary>
internal sealed class LegendEntry
{
    public char Symbol;
    public bool IsBase;
    public int Line;
    public int Column;
    public int MinTrucks;
    public int BuildPoints;
    public int Floors;
    public int PlayerId;
    public bool Human;
    public int StartingTrucks;
    public float TruckSpeed = LevelFile.DefaultTruckSpeed;
    public float DecisionWindow = LevelFile.DefaultDecisionWindow;
    public float DecisionChance = LevelFile.DefaultDecisionChance;
    public float SendAllChance = LevelFile.DefaultSendAllChance;
    public RivalStyle Style;
    public int Uses;
    public bool Faulty;

    /// <summary>Neither site nor base could be read from its line.</summary>
    public bool Unknown;
}
