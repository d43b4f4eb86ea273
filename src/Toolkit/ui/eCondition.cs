namespace QuilloToolkit.EasyGame;

// The e prefix is part of the stored component data these values name.
#pragma warning disable IDE1006
public enum eCondition
{
    Less = 0,
    EqualOrLess = 1,
    Equal = 2,
    EqualOrGreater = 3,
    Greater = 4,
}
#pragma warning restore IDE1006
