namespace QuilloToolkit.EasyGame;

/// <summary>Placeholder for tuning values: every read gives its zero value.</summary>
public sealed class Configuration : ConfigurationInterface
{
    public int GetIntValue(ConfigurationIds id) => 0;

    public float GetFloatValue(ConfigurationIds id) => 0f;

    public string GetStringValue(ConfigurationIds id) => string.Empty;
}
