namespace QuilloToolkit.EasyGame
{
    public enum eCondition
    {
        Less = 0,
        EqualOrLess = 1,
        Equal = 2,
        EqualOrGreater = 3,
        Greater = 4,
    }
}
