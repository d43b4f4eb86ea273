namespace Stage;

/// <summary>Fills its <see cref="UIRect"/> with a sprite or a colour.</summary>
public sealed class UIImage : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hit test sees this image.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Corner rounding in UI units, for the renderer.</summary>
    public float CornerRadius { get; set; }
}
