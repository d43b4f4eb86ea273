/*
 * Holds a list of floats as a data asset, empty rather than null until filled.
 */
using Stage;

namespace QuilloToolkit.EasyGame.Scriptables;

public class ScriptableFloatArray : DataAsset
{
    public float[] values = Array.Empty<float>();
}
