namespace Stage;

/// <summary>A picture for images: a name, a tint and an optional texture file the backend may load.</summary>
public sealed class Sprite : Asset
{
    public Sprite(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public Color Color { get; set; }

    public string? TexturePath { get; set; }
}
