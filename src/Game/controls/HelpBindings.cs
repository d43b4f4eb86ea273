using Stage;

/// <summary>Rewrites the help's key column from the bindings in force whenever the help opens.</summary>
public sealed class HelpBindings : Component
{
    public TextLabel[] keyLabels = Array.Empty<TextLabel>();

    protected override void Enabled()
    {
        var rows = HelpText.Rows;
        for (int i = 0; i < keyLabels.Length && i < rows.Length; i++)
        {
            keyLabels[i].Text = rows[i].Keys;
        }
    }
}
