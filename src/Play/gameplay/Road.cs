using Stage;

/// <summary>Marks the cell under it as drivable.</summary>
public class Road : Component
{
}
