using System;
using Stage;

namespace QuilloToolkit.EasyGame
{
    /// <summary>Shows its object on some game-wide events and hides it on others.</summary>
    public class EventBasedVisibility : Component, AutoInitializableInterface
    {
        public EventsIds[] showAt = Array.Empty<EventsIds>();
        public EventsIds[] hideAt = Array.Empty<EventsIds>();
        public bool hideAfterInitialization;

        [NotStored]
        public bool initialized;

        public void Initialize()
        {
            if (initialized)
            {
                return;
            }

            Log.Info(Owner.Name + " (EventBaseVisibility) Initialized!");
            initialized = true;
            if (hideAfterInitialization)
            {
                Owner.SetActive(false);
            }

            // The subscriptions stay while the object is inactive: that is what brings a hidden object back.
            var events = Modules.EventsSystem;
            foreach (var id in showAt ?? Array.Empty<EventsIds>())
            {
                events.AddAction(id, Show);
            }

            foreach (var id in hideAt ?? Array.Empty<EventsIds>())
            {
                events.AddAction(id, Hide);
            }
        }

        protected override void Created() => Initialize();

        protected override void Destroyed()
        {
            var events = Modules.EventsSystem;
            if (events == null)
            {
                return;
            }

            foreach (var id in showAt ?? Array.Empty<EventsIds>())
            {
                events.RemoveAction(id, Show);
            }

            foreach (var id in hideAt ?? Array.Empty<EventsIds>())
            {
                events.RemoveAction(id, Hide);
            }
        }

        // A component destroyed before it ever ran its hooks keeps its subscriptions; it must still not react.
        private void Show()
        {
            if (!IsDestroyed)
            {
                Owner.SetActive(true);
            }
        }

        private void Hide()
        {
            if (!IsDestroyed)
            {
                Owner.SetActive(false);
            }
        }
    }
}
