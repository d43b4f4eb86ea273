/*
 * Registers the tuning values under their interface; it requires no other module, so the first
 * start-up pass can run it.
 */
namespace QuilloToolkit.EasyGame;

public sealed class ConfigurationSetup : ModuleSetupBase
{
    public override bool AreAllRequiredModulesReady() => true;

    protected override void Initialization() => Modules.Register<ConfigurationInterface>(new Configuration());
}
