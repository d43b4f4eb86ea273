using Stage;

/// <summary>Marks an interface image or text drawn in a player's colour, so that a change of palette repaints it.</summary>
public sealed class PlayerColourTag : Component
{
    public int playerId;

    public void Repaint()
    {
        var color = ContrastPalette.PlayerColor(playerId);
        var label = GetComponent<TextLabel>();
        if (label != null)
        {
            label.Color = color;
        }

        var image = GetComponent<UIImage>();
        if (image != null)
        {
            image.Color = color;
        }
    }
}
