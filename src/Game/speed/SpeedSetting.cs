using QuilloToolkit.EasyGame;
using Stage;

/// <summary>The settings' speed row: its buttons step the speed as [ and ] do, and its box shows the speed in force.</summary>
public sealed class SpeedSetting : Component, AutoInitializableInterface, ITicking, IInterfaceTicking
{
    public UIButton slower = null!;
    public UIButton faster = null!;
    public TextLabel value = null!;

    [NotStored]
    private bool initialized;

    public void Initialize()
    {
        if (!Once.First(ref initialized))
        {
            return;
        }

        slower.OnClick.AddListener(GameSpeed.Slower);
        faster.OnClick.AddListener(GameSpeed.Faster);
    }

    public void Tick() => Show();

    // The settings hold play while open, so the interface pass is where a change shows.
    public void InterfaceTick() => Show();

    private void Show()
    {
        var label = GameSpeed.Label;
        if (value.Text != label)
        {
            value.Text = label;
        }
    }
}
