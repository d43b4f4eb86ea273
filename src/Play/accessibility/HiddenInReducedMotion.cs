using Stage;

/// <summary>Keeps its object hidden while reduced motion is on: the win confetti, the hopping mascot.</summary>
public sealed class HiddenInReducedMotion : Component
{
    [NotStored]
    private bool subscribed;

    protected override void Created()
    {
        subscribed = true;
        ReducedMotion.Changed += Apply;
        Apply();
    }

    protected override void Destroyed()
    {
        if (subscribed)
        {
            ReducedMotion.Changed -= Apply;
        }
    }

    private void Apply()
    {
        if (Owner.IsAlive())
        {
            Owner.SetActive(!ReducedMotion.On);
        }
    }
}
