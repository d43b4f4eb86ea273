/*
 * Contract for requesting an ad together with the event to raise on completion.
 */
namespace QuilloToolkit.EasyGame;

public interface AdsInterface
{
    void ShowAd(string adId, EventsIds eventId);

    void AdCompleted();

    string GetAdId();
}
