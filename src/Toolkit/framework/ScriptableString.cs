/*
 * Holds one text as a data asset, empty rather than null until set.
 */
using Stage;

namespace QuilloToolkit.EasyGame.Scriptables;

public class ScriptableString : DataAsset
{
    public string Value { get; set; } = string.Empty;
}
