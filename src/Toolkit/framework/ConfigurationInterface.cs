/*
 * Gives typed reads of tuning values by id, one method per value type.
 */
namespace QuilloToolkit.EasyGame;

public interface ConfigurationInterface
{
    int GetIntValue(ConfigurationIds id);

    float GetFloatValue(ConfigurationIds id);

    string GetStringValue(ConfigurationIds id);
}
