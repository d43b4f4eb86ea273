using Stage;

namespace QuilloToolkit.LevelGen;

/// <summary>
/// Shows a number of its children on every enable, drawn at random with the children's chances as weights.
/// The children are fixed at the first enable.
/// </summary>
public class VisibilityControlGroup : VisibilityControl
{
    /// <summary>How many children will be shown
    /// (0 - means no limit)</summary>
    public int m_showNChildren;

    [NotStored] protected SceneObject[]? m_objects;

    [NotStored] protected float[]? m_dividers;

    [NotStored] protected float m_range;

    [NotStored] private bool[]? picked;

    [NotStored] private int drawableCount;

    protected override void Enabled()
    {
        // A copy of an already enabled group keeps m_firstInit cleared but starts without children.
        if (m_firstInit || m_objects == null)
        {
            Init();
        }

        RestoreAndRoll();

        var objects = m_objects!;
        for (int i = 0; i < objects.Length; i++)
        {
            if (objects[i].IsAlive())
            {
                objects[i].SetActive(false);
            }
        }

        // Children of weight 0 can never be drawn; asking for more than the rest would never end.
        int toShow = Math.Min(m_showNChildren, drawableCount);
        Array.Clear(picked!);
        int shown = 0;
        while (shown < toShow)
        {
            float draw = Rng.Range(0f, m_range);
            int index = FirstAbove(draw);
            if (index < 0 || picked![index])
            {
                continue;
            }

            // A child counts once per enable even when its own chance hides it again.
            picked[index] = true;
            shown++;
            if (objects[index].IsAlive() && !objects[index].ActiveSelf)
            {
                objects[index].SetActive(true);
            }
        }
    }

    private void Init()
    {
        var children = Owner.Children;
        int count = children.Count;
        m_objects = new SceneObject[count];
        m_dividers = new float[count];
        picked = new bool[count];
        m_range = 0f;
        drawableCount = 0;
        for (int i = 0; i < count; i++)
        {
            var child = children[i];
            m_objects[i] = child;
            var control = child.GetComponent<VisibilityControl>();
            float weight = control != null ? control.GetChanceToAppear() : 1f;
            float before = m_range;

            // A negative chance would shrink the running total and make earlier children unreachable.
            m_range += Math.Max(weight, 0f);
            m_dividers[i] = m_range;
            if (m_range > before)
            {
                drawableCount++;
            }
        }

        if (m_showNChildren == 0 || m_showNChildren > count)
        {
            m_showNChildren = count;
        }
    }

    private int FirstAbove(float draw)
    {
        var dividers = m_dividers!;
        for (int i = 0; i < dividers.Length; i++)
        {
            if (dividers[i] > draw)
            {
                return i;
            }
        }

        return -1;
    }
}
