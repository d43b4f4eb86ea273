using System.Numerics;

/// <summary>Picks, among points on screen, the nearest one in a pressed direction.</summary>
public static class ScreenDirection
{
    /// <summary>
    /// The index of the candidate nearest to <paramref name="from"/> that lies toward <paramref name="direction"/>,
    /// favouring those straight ahead; −1 when none lies that way. Screen y grows upward.
    /// </summary>
    public static int Nearest(Vector2 from, IReadOnlyList<Vector2> candidates, Vector2 direction, int skip) =>
        Nearest(from, candidates, direction, skip, cone: false);

    /// <summary>
    /// As <see cref="Nearest(Vector2, IReadOnlyList{Vector2}, Vector2, int)"/>, looking within 45 degrees of the
    /// direction first: on a board seen in perspective, the next site along a row beats one a row away.
    /// </summary>
    public static int NearestInCone(Vector2 from, IReadOnlyList<Vector2> candidates, Vector2 direction, int skip)
    {
        int inCone = Nearest(from, candidates, direction, skip, cone: true);
        return inCone >= 0 ? inCone : Nearest(from, candidates, direction, skip, cone: false);
    }

    private static int Nearest(Vector2 from, IReadOnlyList<Vector2> candidates, Vector2 direction, int skip, bool cone)
    {
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (i == skip)
            {
                continue;
            }

            var d = candidates[i] - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f)
            {
                continue;
            }

            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (cone && across > along)
            {
                continue;
            }

            // Off to the side counts double, so a site straight ahead wins over a slightly nearer one beside.
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }

        return best;
    }

    public static Vector2 Of(Stage.NavigationAction action) => action switch
    {
        Stage.NavigationAction.Left => -Vector2.UnitX,
        Stage.NavigationAction.Right => Vector2.UnitX,
        Stage.NavigationAction.Up => Vector2.UnitY,
        _ => -Vector2.UnitY,
    };
}
