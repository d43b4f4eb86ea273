using System.Numerics;
using QuilloToolkit.Props;
using Stage;

/// <summary>Asks the scale bounce on its object for a bounce every <see cref="interval"/> seconds.</summary>
public sealed class BounceLoop : Component, ITicking
{
    public float interval = 1.4f;
    public Vector3 swell = new(0.35f, 0.35f, 0.35f);
    public float duration = 0.5f;

    private float timer;

    public void Tick()
    {
        timer += Clock.DeltaTime;
        if (timer >= interval)
        {
            timer -= interval;
            GetComponent<ScaleBounce>()?.Bounce(swell, duration);
        }
    }
}
