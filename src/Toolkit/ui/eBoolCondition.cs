namespace QuilloToolkit.EasyGame;

// The e prefix is part of the stored component data these values name.
#pragma warning disable IDE1006
public enum eBoolCondition
{
    Equals = 0,
    IsDifferent = 1,
}
#pragma warning restore IDE1006
