/*
 * CanMatchPoint refuses two points of equal type, so entries pair with exits.
 */
namespace QuilloToolkit.LevelGen;

public enum ConnectionPointType
{
    Entry = 0,
    Exit = 1,
}
