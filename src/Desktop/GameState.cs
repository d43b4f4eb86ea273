using System.Text;

namespace Desktop;

/// <summary>How the level stands, for the run summary.</summary>
public static class GameState
{
    public static void Append(StringBuilder sb)
    {
    }
}
