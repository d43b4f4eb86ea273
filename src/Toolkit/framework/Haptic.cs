using Stage;

namespace QuilloToolkit.EasyGame
{
    /// <summary>Plays haptic patterns while the user's stored haptics switch is on.</summary>
    public sealed class Haptic : HapticInterface
    {
        private readonly StorageIds _hapticSettingsId;
        private readonly StorageInterface _storage;
        private bool _enabled;

        public Haptic(StorageIds hapticSettingsId)
        {
            _storage = Modules.Storage;
            _hapticSettingsId = hapticSettingsId;

            // Attaching runs the listener at once, so the module starts with the stored switch.
            _storage.AddOnValueChangedAction(_hapticSettingsId, UpdateHapticEnabled);
        }

        /// <summary>Overrides the stored switch for this run only; the stored value is left as it is.</summary>
        public bool Enabled
        {
            get => _enabled;
            set => SetEnabled(value);
        }

        public void Warning() => InvokeIfEnabled(App.Haptics.Warning);

        public void Failure() => InvokeIfEnabled(App.Haptics.Failure);

        public void Success() => InvokeIfEnabled(App.Haptics.Success);

        public void Light() => InvokeIfEnabled(App.Haptics.LightImpact);

        public void Medium() => InvokeIfEnabled(App.Haptics.MediumImpact);

        public void Heavy() => InvokeIfEnabled(App.Haptics.HeavyImpact);

        public void Selection() => InvokeIfEnabled(App.Haptics.Selection);

        private void UpdateHapticEnabled() => SetEnabled(_storage.GetValue(_hapticSettingsId, true));

        private void SetEnabled(bool value)
        {
            Log.Info("Haptic.SetEnabled: " + value);
            _enabled = value;
        }

        private void InvokeIfEnabled(Action pattern)
        {
            if (_enabled)
            {
                pattern();
            }
        }
    }
}
