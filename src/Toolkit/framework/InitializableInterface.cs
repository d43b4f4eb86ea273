namespace QuilloToolkit.EasyGame;

/// <summary>Initialized only on request: the start-up's manual list, an Initializer, or a parent widget.</summary>
public interface InitializableInterface
{
    void Initialize();
}
