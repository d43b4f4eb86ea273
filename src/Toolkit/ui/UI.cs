using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>Root of a user interface: initializes the on-request widgets beneath it and starts with every screen hidden.</summary>
public class UI : Component, InitializableInterface
{
    public void Initialize()
    {
        foreach (var initializable in GetComponentsInChildren<InitializableInterface>(true))
        {
            if (!ReferenceEquals(initializable, this))
            {
                initializable.Initialize();
            }
        }

        foreach (var child in Owner.Children)
        {
            child.SetActive(false);
        }
    }
}
