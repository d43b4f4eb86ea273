namespace Stage;

/// <summary>A surface look: a main colour and named colour properties.</summary>
public sealed class Material : Asset
{
    private readonly Dictionary<string, Color> colors = new();

    public Material(string name = "Material")
    {
        Name = name;
    }

    public Material(string name, Color color)
        : this(name)
    {
        Color = color;
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Lit by the scene light (false: drawn in its flat colour).</summary>
    public bool Lit { get; set; } = true;

    public bool HasColor(string property) => colors.ContainsKey(property);

    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.Clear;

    public void SetColor(string property, Color color) => colors[property] = color;

    public Material Clone(string? name = null)
    {
        var copy = new Material(name ?? Name, Color) { Lit = Lit };
        foreach (var (key, value) in colors)
        {
            copy.colors[key] = value;
        }

        return copy;
    }
}
