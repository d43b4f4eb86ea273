/*
 * Advances active tweens in the order they were added, then drops the finished ones in one sweep
 * after the loop, so indexes hold while callbacks add more.
 */
namespace Stage;

internal sealed class TweenRunner
{
    private static readonly Predicate<Tween> Over = t => t.IsDone;

    private readonly List<Tween> active = new();

    public int Count => active.Count;

    public void Add(Tween tween) => active.Add(tween);

    public void Update(float deltaTime)
    {
        int frame = Clock.FrameCount;
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = active[i];
            // A tween made this frame skips it, since this delta covers time before its start.
            if (tween.StartFrame == frame)
            {
                continue;
            }

            try
            {
                tween.Advance(deltaTime);
            }
            catch (Exception e)
            {
                // Marks it done so the sweep below removes it.
                tween.Kill();
                Log.Error("Tween on " + tween.Target.Name + " failed: " + e.Message);
            }
        }

        active.RemoveAll(Over);
    }

    public void Clear() => active.Clear();
}
