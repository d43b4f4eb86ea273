using System.Globalization;
using Newtonsoft.Json;
using Stage;

namespace Desktop;

/// <summary>
/// Appends each level-progression event as one JSON line to a file in the data directory. Analytics never
/// stops play: a file that cannot be written (a read-only file, a directory, a link, a FIFO) is reported
/// once and its events are dropped.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private static readonly System.Text.UTF8Encoding FileEncoding = new(false);

    private readonly string path;
    private bool failureReported;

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
        string problem;
        try
        {
            using var stream = RegularFile.TryOpenAppend(path, out problem);
            if (stream != null)
            {
                stream.Write(FileEncoding.GetBytes(text.ToString()));
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
        }

        if (!failureReported)
        {
            failureReported = true;
            Log.Warning("Could not write analytics to " + path + " (" + problem + "); playing on without them.");
        }
    }
}
