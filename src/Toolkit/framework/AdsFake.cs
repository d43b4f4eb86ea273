namespace QuilloToolkit.EasyGame
{
    /// <summary>
    /// An ad flow made of game-wide events: asking for an ad raises the start event; whoever shows it raises
    /// the completed event, which raises the completion event of the latest request in the same chain.
    /// </summary>
    public sealed class AdsFake : AdsInterface
    {
        private readonly EventsIds _startAdEvent;
        private string? _currentAdId;
        private EventsIds _eventIdOnCompletion = EventsIds.None;

        public AdsFake(EventsIds startAdEvent, EventsIds adCompletedEvent)
        {
            _startAdEvent = startAdEvent;
            Modules.EventsSystem.AddAction(adCompletedEvent, AdCompleted);
        }

        public void ShowAd(string adId, EventsIds eventId)
        {
            _currentAdId = adId;
            _eventIdOnCompletion = eventId;
            Modules.EventsSystem.InvokeEvent(_startAdEvent);
        }

        public void AdCompleted() => Modules.EventsSystem.InvokeEvent(_eventIdOnCompletion);

        public string GetAdId() => _currentAdId!;
    }
}
