using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>Base for visuals that follow a selected index.</summary>
public abstract class ButtonVisualsBase : Component
{
    public abstract void SetValueIndex(int valueIndex);
}
