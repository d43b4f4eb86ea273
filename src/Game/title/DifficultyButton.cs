using QuilloToolkit.EasyGame;
using Stage;

/// <summary>A button that shows the stored difficulty and steps it on to the next (Expert back to Easy); it applies from the next level.</summary>
public sealed class DifficultyButton : Component, AutoInitializableInterface
{
    public TextLabel label = null!;

    [NotStored]
    private bool initialized;

    public void Initialize()
    {
        if (!Once.First(ref initialized))
        {
            return;
        }

        Modules.Storage.AddOnValueChangedAction(StorageIds.Difficulty, Show);
        Show();
    }

    public void Next()
    {
        int next = ((int)Difficulties.Stored + 1) % Difficulties.Titles.Length;
        Modules.Storage.SetValue(StorageIds.Difficulty, next);
        Show();
    }

    private void Show()
    {
        if (label != null)
        {
            label.Text = "Difficulty: " + Difficulties.Title(Difficulties.Stored);
        }
    }

    /// <summary>Makes <paramref name="button"/> the difficulty button.</summary>
    public static void Attach(SceneObject button)
    {
        var control = button.AddComponent<DifficultyButton>();
        control.label = button.GetComponent<TextLabel>()!;
        button.GetComponent<UIButton>()!.OnClick.AddListener(control.Next);
    }
}
