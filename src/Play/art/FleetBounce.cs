using System.Numerics;
using Stage;

/// <summary>Bounces its object when a fleet grows: a player's (a base's label) or the one a counter shows.</summary>
public sealed class FleetBounce : Component, ITicking
{
    public Player? player;

    /// <summary>Found beside this object when no player is set.</summary>
    public PlayerCounter? counter;

    public Vector3 swell = new(0.45f, 0.45f, 0.45f);
    public float duration = 0.45f;

    [NotStored]
    private int last = -1;

    /// <summary>Adds the bounce to <paramref name="obj"/>; without a player it follows the counter in its parent's tree.</summary>
    public static FleetBounce Attach(SceneObject obj, Player? player = null)
    {
        FeedbackBounce.On(obj);
        var bounce = obj.AddComponent<FleetBounce>();
        bounce.player = player;
        return bounce;
    }

    protected override void Started()
    {
        if (player == null && counter == null)
        {
            counter = Owner.Parent?.GetComponentInChildren<PlayerCounter>(includeInactive: true);
        }
    }

    public void Tick()
    {
        int count = player != null ? player.allTrucks.Count : counter != null ? counter.count : -1;
        if (count > last && last > 0 && !ReducedMotion.On)
        {
            FeedbackBounce.On(Owner).Bounce(swell, duration);
        }

        last = count;
    }
}
