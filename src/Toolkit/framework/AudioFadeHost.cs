using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>Runs the audio module's fade-outs when its host object carries no behaviour of its own.</summary>
public sealed class AudioFadeHost : Behaviour
{
}
