using System.Runtime.CompilerServices;
using Stage;

/// <summary>
/// The rules' one reset, run with every fresh world: the names the design keeps class-wide (the live level,
/// trucks-return) and the look the board's shared materials are painted in. Everything else a run keeps lives
/// on the game object or in the world's services.
/// </summary>
public static class PlayReset
{
    // The reset must be in place before any world starts over, whichever type is used first: a library's
    // module initialiser is the one hook that runs before all of them.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => World.AddReset(ResetState);
#pragma warning restore CA2255

    private static void ResetState()
    {
        Level.Instance = null!;
        Gravelhold.TrucksReturn = false;
        ContrastPalette.Apply(BoardLook.Usual);
    }
}
