/*
 * Registers a new Storage, which loads its files while being constructed, as the StorageInterface
 * module; in the editor, resetOnStart then deletes the stored buckets.
 */
using Stage;

namespace QuilloToolkit.EasyGame;

public sealed class StorageSetup : ModuleSetupBase
{
    public bool resetOnStart;

    public override bool AreAllRequiredModulesReady() => true;

    protected override void Initialization()
    {
        Modules.Register<StorageInterface>(new Storage());
        if (resetOnStart && App.IsEditor)
        {
            Modules.Storage.DeleteStorage();
        }
    }
}
