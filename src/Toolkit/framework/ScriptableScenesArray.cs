/*
 * Holds scene references as a data asset; each converts implicitly to its scene name.
 */
using QuilloToolkit.EasyGame.Utils;
using Stage;

namespace QuilloToolkit.EasyGame.Scriptables;

public class ScriptableScenesArray : DataAsset
{
    public SceneField[] values = Array.Empty<SceneField>();
}
