/*
 * Once Initialize has run, a click on the UIButton of the same object gives selection haptics and
 * then requests the ad, passing along the completion event.
 */
using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>A user-interface button that asks the ads module for an ad.</summary>
public sealed class WatchAdButton : Behaviour, InitializableInterface
{
    public string adId = string.Empty;
    public EventsIds eventIdOnCompletion;

    public void Initialize()
    {
        var button = GetComponent<UIButton>();
        // Without a button no listener is added, so this component never requests an ad.
        if (button == null)
        {
            Log.Error(this + " needs a UIButton on the same object.");
            return;
        }

        button.OnClick.AddListener(OnClick);
    }

    private void OnClick()
    {
        Modules.Haptic.Selection();
        Modules.Ads.ShowAd(adId, eventIdOnCompletion);
    }
}
