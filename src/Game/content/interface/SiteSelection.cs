using Stage;

/// <summary>The site chosen with keys or a gamepad, which Enter or the pad's A button sends to.</summary>
public sealed class SiteSelection : Component
{
    public Site? Selected { get; set; }
}
