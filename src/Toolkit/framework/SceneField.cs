namespace QuilloToolkit.EasyGame.Utils;

/// <summary>A reference to a scene by name; the asset reference only means something at edit time.</summary>
[Serializable]
public sealed class SceneField
{
    public object? sceneAsset;
    public string sceneName = string.Empty;

    public string SceneName => sceneName;

    public static implicit operator string(SceneField field) => field.sceneName;
}
