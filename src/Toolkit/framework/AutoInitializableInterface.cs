namespace QuilloToolkit.EasyGame;

/// <summary>Found and initialized by the start-up automatically, inactive objects included.</summary>
public interface AutoInitializableInterface
{
    void Initialize();
}
