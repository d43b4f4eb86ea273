namespace QuilloToolkit.EasyGame;

/// <summary>How a value selector keeps its choice in storage.</summary>
public enum ButtonSaveValueType
{
    String = 0,
    Integer = 1,
    Boolean = 2,
}
