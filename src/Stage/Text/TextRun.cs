namespace Stage;

/// <summary>A piece of rich text at one relative size; <see cref="NewLine"/> marks the first run of a new line.</summary>
public readonly record struct TextRun(string Text, float SizeScale, bool NewLine);
