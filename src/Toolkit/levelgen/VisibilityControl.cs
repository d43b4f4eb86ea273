using System.Numerics;
using Stage;

namespace QuilloToolkit.LevelGen;

/// <summary>
/// A decoration that appears by chance: on every enable it returns to the pose it had at its first
/// enable and then stays visible with <see cref="m_chanceToAppear"/>.
/// </summary>
public class VisibilityControl : Component
{
    /// <summary>A chance of the given object to appear. (from 0.0 to 1.0)</summary>
    public float m_chanceToAppear = 1f;

    protected bool m_firstInit = true;

    protected Vector3 m_originalPosition;

    protected Vector3 m_originalScale;

    protected Quaternion m_originalRotation;

    protected Transform? m_originalParent;

    public float GetChanceToAppear() => m_chanceToAppear;

    protected override void Enabled() => RestoreAndRoll();

    private protected void RestoreAndRoll()
    {
        var t = Transform;
        if (m_firstInit)
        {
            m_firstInit = false;
            m_originalParent = t.Parent;
            m_originalPosition = t.LocalPosition;
            m_originalRotation = t.LocalRotation;
            m_originalScale = t.LocalScale;
        }

        var parent = m_originalParent;
        Owner.SetParent(parent != null && parent.Owner.IsAlive() ? parent.Owner : null, false);
        t.LocalPosition = m_originalPosition;
        t.LocalRotation = m_originalRotation;
        t.LocalScale = m_originalScale;

        if (Rng.Range(0f, 1f) > m_chanceToAppear)
        {
            Owner.SetActive(false);
        }
    }
}
