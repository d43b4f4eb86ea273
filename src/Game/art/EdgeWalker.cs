using System.Numerics;
using QuilloToolkit.Props;
using Stage;

/// <summary>
/// Walks the board's mascot to and fro along a strip of the board's edge: a short hop, a pause, another hop.
/// Draws from the looks stream, so a mascot never changes how a game goes.
/// </summary>
public sealed class EdgeWalker : Component, ITicking
{
    /// <summary>The strip, in the level's frame: from minX to maxX at depth z.</summary>
    public float minX;
    public float maxX;
    public float z;
    public float hop = 1.2f;
    public float hopSeconds = 0.9f;
    public float pause = 1.6f;

    [NotStored]
    private float rest;

    protected override void Started()
    {
        GetComponent<SpringToy>()?.Aim?.SetActive(false);
        rest = pause;
    }

    public void Tick()
    {
        var toy = GetComponent<SpringToy>();
        if (toy == null || toy.Swinging)
        {
            return;
        }

        rest -= Clock.DeltaTime;
        if (rest > 0f)
        {
            return;
        }

        rest = pause;
        var frame = Owner.Parent?.Transform;
        var here = frame != null ? frame.InverseTransformPoint(Transform.Position) : Transform.Position;
        float step = Rng.Looks.Range(0.5f, 1f) * hop * (Rng.Looks.Range(0, 2) == 0 ? -1f : 1f);
        float x = here.X + step;
        if (x < minX || x > maxX)
        {
            x = here.X - step;
        }

        var target = new Vector3(Math.Clamp(x, minX, maxX), 0f, z);
        var world = frame != null ? frame.TransformPoint(target) : target;
        toy.GoTo(world, world, Quaternion.Identity, hopSeconds, 0f);
    }
}
