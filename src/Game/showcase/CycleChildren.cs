using Stage;

/// <summary>Shows one child at a time, the next one every <see cref="interval"/> seconds of game time.</summary>
public sealed class CycleChildren : Component, ITicking
{
    public float interval = 2.5f;

    private float timer;
    private int shown = -1;

    public int Shown => shown;

    protected override void Started() => Show(0);

    public void Tick()
    {
        timer += Clock.DeltaTime;
        if (timer >= interval && Owner.ChildCount > 0)
        {
            timer -= interval;
            Show((shown + 1) % Owner.ChildCount);
        }
    }

    private void Show(int index)
    {
        shown = index;
        for (int i = 0; i < Owner.ChildCount; i++)
        {
            Owner.GetChild(i).SetActive(i == index);
        }
    }
}
