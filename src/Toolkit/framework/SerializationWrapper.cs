using Newtonsoft.Json;

namespace QuilloToolkit.EasyGame;

/// <summary>The JSON writer and reader with default settings, compact; every stored value goes through here.</summary>
public static class SerializationWrapper
{
    // Created, not taken from the global defaults, so that nobody else's settings change the file format.
    // Trailing text after the value is an error, as with the reader's usual entry point.
    private static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings { CheckAdditionalContent = true });

    public static string Serialize<T>(T value)
    {
        using var writer = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        using (var json = new JsonTextWriter(writer))
        {
            json.Formatting = Formatting.None;
            Serializer.Serialize(json, value, typeof(T));
        }

        return writer.ToString();
    }

    public static T Deserialize<T>(string text)
    {
        using var reader = new StringReader(text);
        using var json = new JsonTextReader(reader);
        return Serializer.Deserialize<T>(json)!;
    }
}
