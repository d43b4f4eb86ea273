using Stage;

/// <summary>Marks a cell of a road chunk: a road, or a site of the legend symbol <see cref="kind"/>.</summary>
public sealed class BoardCell : Component
{
    public const char Road = '=';

    public char kind = Road;
}
