namespace QuilloToolkit.EasyGame;

/// <summary>
/// An ad flow made of game-wide events: asking for an ad raises the start event; whoever shows it raises
/// the completed event, which raises the completion event of the latest request in the same chain.
/// </summary>
public sealed class AdsFake : AdsInterface
{
    private readonly EventsIds _startAdEvent;
    private readonly EventsIds _adCompletedEvent;
    private string? _currentAdId;
    private EventsIds _eventIdOnCompletion = EventsIds.None;

    public AdsFake(EventsIds startAdEvent, EventsIds adCompletedEvent)
    {
        _startAdEvent = startAdEvent;
        _adCompletedEvent = adCompletedEvent;
        Modules.EventsSystem.AddAction(adCompletedEvent, AdCompleted);
    }

    public void ShowAd(string adId, EventsIds eventId)
    {
        _currentAdId = adId;
        _eventIdOnCompletion = eventId;
        Modules.EventsSystem.InvokeEvent(_startAdEvent);
    }

    public void AdCompleted()
    {
        // Raising the event whose action this is would only end in the bus's loop report (for example when
        // both are None and something raises None), so that raise is left out.
        if (_eventIdOnCompletion == _adCompletedEvent)
        {
            return;
        }

        Modules.EventsSystem.InvokeEvent(_eventIdOnCompletion);
    }

    public string GetAdId() => _currentAdId!;
}
