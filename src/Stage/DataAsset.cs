namespace Stage;

/// <summary>A designer-made data asset; <see cref="Loaded"/> runs when it is loaded while the program runs.</summary>
public abstract class DataAsset : Asset
{
    /// <summary>Creates an asset, lets the caller set its designer fields, then loads it.</summary>
    public static T Load<T>(string name, Action<T>? configure = null) where T : DataAsset, new()
    {
        var asset = new T { Name = name };
        configure?.Invoke(asset);
        if (!App.IsEditor)
        {
            asset.Loaded();
        }

        return asset;
    }

    protected virtual void Loaded()
    {
    }
}
