using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>Base of every module's setup component: constructs its module and registers it in Modules.</summary>
public abstract class ModuleSetupBase : Behaviour
{
    public bool showDebug;

    public bool Initialized { get; private set; }

    public abstract bool AreAllRequiredModulesReady();

    public void Initialize()
    {
        Initialization();
        Initialized = true;
    }

    protected abstract void Initialization();
}
