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
        Modules.EventsSystem.AddAction(adCompletedEvent, OnAdCompletedEvent);
    }

    public void ShowAd(string adId, EventsIds eventId)
    {
        _currentAdId = adId;
        _eventIdOnCompletion = eventId;
        Modules.EventsSystem.InvokeEvent(_startAdEvent);
    }

    /// <summary>Raises the latest request's completion event, whether or not it is the completed event itself.</summary>
    public void AdCompleted() => Modules.EventsSystem.InvokeEvent(_eventIdOnCompletion);

    // Run as the completed event's action: when the completion event is that same event, its actions are
    // already running in this chain, and raising it again would only end in the bus's loop report.
    private void OnAdCompletedEvent()
    {
        if (_eventIdOnCompletion != _adCompletedEvent)
        {
            AdCompleted();
        }
    }

    public string GetAdId() => _currentAdId!;
}
