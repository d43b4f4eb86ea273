namespace QuilloToolkit.EasyGame;

/// <summary>Typed ids of configuration values; none are named yet.</summary>
public enum ConfigurationIds
{
}
