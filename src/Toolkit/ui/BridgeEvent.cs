using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>The calls a <see cref="StageEventBridge"/> runs: designer calls (target + method) and code listeners, in order.</summary>
[Serializable]
public class BridgeEvent : CallbackList
{
}
