using Stage;

namespace QuilloToolkit.Props;

/// <summary>Marks a floor piece; carries no data.</summary>
public class BuildingFloor : Component
{
}
