namespace QuilloToolkit.EasyGame
{
    public enum eBoolCondition
    {
        Equals = 0,
        IsDifferent = 1,
    }
}
