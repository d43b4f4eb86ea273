using System;
using Stage;

namespace QuilloToolkit.EasyGame
{
    /// <summary>A screen that shows and hides itself on game-wide events.</summary>
    public class Window : Component, AutoInitializableInterface
    {
        public EventsIds[] showAtEvents = Array.Empty<EventsIds>();
        public EventsIds[] hideAtEvents = Array.Empty<EventsIds>();
        public bool hideOnInitialization;

        [NotStored]
        public bool initialized;

        public void Initialize()
        {
            if (initialized)
            {
                return;
            }

            var events = Modules.EventsSystem;
            foreach (var id in showAtEvents ?? Array.Empty<EventsIds>())
            {
                events.AddAction(id, Show);
            }

            foreach (var id in hideAtEvents ?? Array.Empty<EventsIds>())
            {
                events.AddAction(id, Hide);
            }

            if (hideOnInitialization)
            {
                Owner.SetActive(false);
            }

            initialized = true;
        }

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
