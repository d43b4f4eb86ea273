using System.Numerics;
using Stage;

namespace QuilloToolkit.Props;

/// <summary>One cell of a <see cref="SpringToy"/> stack.</summary>
public class SpringCell : Component
{
    /// <summary>The renderer of the cell's visible part.</summary>
    public MeshRenderer? m_renderer;

    public void SetLocalRotation(float angle)
    {
        if (m_renderer != null)
        {
            m_renderer.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(90f, angle, 0f));
        }
    }
}
