using QuilloToolkit.Props;
using Stage;

/// <summary>The swell-and-settle curve every feedback bounce shares, and the scale bounce it drives.</summary>
public static class FeedbackBounce
{
    private static Curve? curve;

    /// <summary>Up to 1 at a third of the way, back to 0 at the end.</summary>
    public static Curve Curve => curve ??= new Curve(new CurveKey(0f, 0f), new CurveKey(0.33f, 1f), new CurveKey(1f, 0f));

    /// <summary>The object's scale bounce, added with the shared curve when it has none.</summary>
    public static ScaleBounce On(SceneObject obj)
    {
        var bounce = obj.GetComponent<ScaleBounce>();
        if (bounce == null)
        {
            bounce = obj.AddComponent<ScaleBounce>();
            bounce.m_bounceCurve = Curve;
        }

        return bounce;
    }
}
