using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>At creation, initializes every initializable component of its subtree, inactive ones included.</summary>
public sealed class Initializer : Behaviour
{
    protected override void Created()
    {
        foreach (var initializable in GetComponentsInChildren<InitializableInterface>(includeInactive: true))
        {
            initializable.Initialize();
        }
    }
}
