using System.Numerics;

namespace Stage;

/// <summary>
/// Moves an object's world height or scales it toward a target over game time. The start value is taken
/// when the tween is made; it first advances in the next frame's tween pass. A tween whose object is
/// destroyed ends quietly.
/// </summary>
public sealed class Tween
{
    private readonly TweenKind kind;
    private readonly Vector3 from;
    private readonly Vector3 to;
    private Action? completed;

    private Tween(SceneObject target, TweenKind kind, Vector3 from, Vector3 to, float duration, Ease ease)
    {
        Target = target;
        this.kind = kind;
        this.from = from;
        this.to = to;
        Duration = duration;
        Ease = ease;
        StartFrame = Clock.FrameCount;
    }

    private enum TweenKind
    {
        WorldHeight,
        WorldPosition,
        LocalScale,
    }

    public SceneObject Target { get; }

    public float Duration { get; }

    public float Elapsed { get; private set; }

    public Ease Ease { get; }

    public bool IsDone { get; private set; }

    internal int StartFrame { get; }

    public static Tween MoveY(SceneObject target, float worldY, float duration, Ease ease = Ease.Default)
    {
        var p = target.Transform.Position;
        return Begin(new Tween(target, TweenKind.WorldHeight, new Vector3(0, p.Y, 0), new Vector3(0, worldY, 0), duration, ease));
    }

    public static Tween Move(SceneObject target, Vector3 worldPosition, float duration, Ease ease = Ease.Default) =>
        Begin(new Tween(target, TweenKind.WorldPosition, target.Transform.Position, worldPosition, duration, ease));

    public static Tween Scale(SceneObject target, Vector3 localScale, float duration, Ease ease = Ease.Default) =>
        Begin(new Tween(target, TweenKind.LocalScale, target.Transform.LocalScale, localScale, duration, ease));

    public Tween OnComplete(Action action)
    {
        completed += action;
        return this;
    }

    public void Kill() => IsDone = true;

    /// <summary>Advances by game time; returns false once the tween is over.</summary>
    internal bool Advance(float deltaTime)
    {
        if (IsDone)
        {
            return false;
        }

        if (!Target.IsAlive())
        {
            IsDone = true;
            return false;
        }

        Elapsed += deltaTime;

        // A small tolerance so that frame times summing to the duration (10 × 0.1) end on that frame.
        bool over = Duration <= 0f || Elapsed >= Duration - 1e-5f;
        Apply(over ? 1f : Easing.Evaluate(Ease, Elapsed / Duration));
        if (over)
        {
            IsDone = true;
            completed?.Invoke();
            return false;
        }

        return true;
    }

    private static Tween Begin(Tween tween)
    {
        if (tween.Duration <= 0f)
        {
            tween.Apply(1f);
            tween.IsDone = true;
            return tween;
        }

        World.Tweens.Add(tween);
        return tween;
    }

    private void Apply(float k)
    {
        var transform = Target.Transform;
        switch (kind)
        {
            case TweenKind.WorldHeight:
                var p = transform.Position;
                p.Y = MathUtil.Lerp(from.Y, to.Y, k);
                transform.Position = p;
                break;
            case TweenKind.WorldPosition:
                transform.Position = Vector3.Lerp(from, to, k);
                break;
            default:
                transform.LocalScale = Vector3.Lerp(from, to, k);
                break;
        }
    }
}
