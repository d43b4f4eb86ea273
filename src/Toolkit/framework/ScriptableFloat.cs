using Stage;

namespace QuilloToolkit.EasyGame.Scriptables;

/// <summary>A designer-made data asset standing for one value; it declares no fields of its own.</summary>
public class ScriptableFloat : DataAsset
{
}
