using System.Globalization;
using Newtonsoft.Json;
using Stage;

namespace Desktop;

/// <summary>Appends each level-progression event as one JSON line to a file in the data directory.</summary>
public sealed class JsonLinesAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly string path;

    public JsonLinesAnalytics(string directory)
    {
        path = Path.Combine(directory, FileName);
    }

    public string FilePath => path;

    public void LevelProgression(ProgressionStatus status, string progressionName, int score)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var json = new JsonTextWriter(text) { CloseOutput = false })
        {
            json.WriteStartObject();
            json.WritePropertyName("time");
            json.WriteValue(new DateTimeOffset(App.Now()).ToString("o", CultureInfo.InvariantCulture));
            json.WritePropertyName("status");
            json.WriteValue(status.ToString());
            json.WritePropertyName("progression");
            json.WriteValue(progressionName);
            json.WritePropertyName("score");
            json.WriteValue(score);
            json.WriteEndObject();
        }

        text.Write('\n');
        try
        {
            File.AppendAllText(path, text.ToString(), new System.Text.UTF8Encoding(false));
        }
        catch (IOException e)
        {
            Log.Warning("Could not write analytics to " + path + ": " + e.Message);
        }
    }
}
