/*
 * Waits for storage before building the haptics module, because the Haptic constructor attaches to
 * its stored switch there straight away.
 */
namespace QuilloToolkit.EasyGame;

public sealed class HapticSetup : ModuleSetupBase
{
    public StorageIds hapticSettingsId;

    public override bool AreAllRequiredModulesReady() => Modules.IsModuleRegistered<StorageInterface>();

    protected override void Initialization() => Modules.Register<HapticInterface>(new Haptic(hapticSettingsId));
}
