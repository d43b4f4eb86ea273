/*
 * Exposes progress as a single float; the contract itself sets no range.
 */
namespace QuilloToolkit.EasyGame;

public interface ProgressInterface
{
    float GetProgress();
}
