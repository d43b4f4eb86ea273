/*
 * Offers one call per haptic pattern and a switch that turns them on or off.
 */
namespace QuilloToolkit.EasyGame;

public interface HapticInterface
{
    void Warning();

    void Failure();

    void Success();

    void Light();

    void Medium();

    void Heavy();

    void Selection();

    bool Enabled { get; set; }
}
