using System.Numerics;
using QuilloToolkit.Props;
using Stage;

/// <summary>
/// Keeps a randomly walking spring toy's aim marker in view and glides it toward the toy's next landing spot,
/// so its trail draws the way the toy is going.
/// </summary>
public sealed class AimFollower : Component, ITicking
{
    /// <summary>Share of the remaining way covered per second.</summary>
    public float pull = 3f;

    public void Tick()
    {
        var toy = GetComponent<SpringToy>();
        var aim = toy?.Aim;
        if (toy == null || aim == null)
        {
            return;
        }

        if (!aim.ActiveSelf)
        {
            aim.SetActive(true);
        }

        var target = toy.GoToPosition + new Vector3(0f, 0.3f, 0f);
        toy.SetAimPosition(Vector3.Lerp(toy.AimPosition, target, MathUtil.Clamp01(pull * Clock.DeltaTime)));
    }
}
