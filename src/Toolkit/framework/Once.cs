namespace QuilloToolkit.EasyGame;

/// <summary>
/// The initialise-once guard of the components the start-up initialises, which may be asked more than once
/// (by the start-up and again when their object first becomes active). Each keeps its own flag, named as the
/// design fixes it; this keeps the check itself in one place.
/// </summary>
public static class Once
{
    /// <summary>True the first time for <paramref name="initialized"/>, which it then sets; false ever after.</summary>
    public static bool First(ref bool initialized)
    {
        if (initialized)
        {
            return false;
        }

        initialized = true;
        return true;
    }
}
