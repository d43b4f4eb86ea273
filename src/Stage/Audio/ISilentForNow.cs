namespace Stage;

/// <summary>A backend that may be silent at the moment: its device is still opening, or none could be opened.</summary>
public interface ISilentForNow
{
    bool IsSilent { get; }
}
