using Stage;

namespace QuilloToolkit.EasyGame.Utils;

/// <summary>Keeps its own scene object alive when the scene changes.</summary>
public sealed class PersistAcrossScenes : Behaviour
{
    protected override void Created() => World.KeepAcrossScenes(Owner);
}
