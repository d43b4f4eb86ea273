using System.Globalization;

/// <summary>How long a level took, as players read it everywhere ("1:05"); steps stay in the command line's result line.</summary>
public static class PlayTime
{
    public static string Clock(int steps) => Clock(steps * GameSession.StepSeconds);

    public static string Clock(float seconds)
    {
        int whole = (int)MathF.Round(seconds);
        return (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
