namespace Stage;

/// <summary>
/// Components with a lower order run their creation hook before the others of the same load or copy,
/// and tick earlier in each frame. Default 0; ties keep hierarchy order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
