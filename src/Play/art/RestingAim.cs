using QuilloToolkit.Props;
using Stage;

/// <summary>Hides the aim marker of a spring toy that stands still: with no walk ahead there is nothing to aim at.</summary>
public sealed class RestingAim : Component
{
    protected override void Started() => GetComponent<SpringToy>()?.Aim?.SetActive(false);
}
