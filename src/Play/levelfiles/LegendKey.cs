using System.Globalization;

/// <summary>
/// One key=value setting of a legend line. The table of them is the whole legend vocabulary: reading, the
/// required keys and the "expected …" lists in error messages all come from it.
/// </summary>
internal sealed record LegendKey(string Name, bool OnBase, bool Required, bool ComputerOnly, bool Integer, float Min, float Max, string What,
    Action<LegendEntry, float> Set, string[]? Words = null)
{
    public static IReadOnlyList<LegendKey> All { get; } = new[]
    {
        Int("minTrucks", false, true, 1, 999, "the trucks a site needs", (e, v) => e.MinTrucks = (int)v),
        Int("buildPoints", false, true, 1, 100000, "build points (truck-seconds)", (e, v) => e.BuildPoints = (int)v),
        Int("floors", false, false, 1, 8, "a number of floors", (e, v) => e.Floors = (int)v),
        Int("player", true, true, 0, Palette.MaxPlayers - 1, "a player id", (e, v) => e.PlayerId = (int)v),
        Int("trucks", true, true, 0, 999, "a number of starting trucks", (e, v) => e.StartingTrucks = (int)v),
        Real("speed", false, 0.1f, 50f, "a truck speed in cells per second", (e, v) => e.TruckSpeed = v),
        Real("window", true, 0.01f, 60f, "a decision window in seconds", (e, v) => e.DecisionWindow = v),
        Real("chance", true, 0f, 1f, "a decision chance", (e, v) => e.DecisionChance = v),
        Real("sendAll", true, 0f, 1f, "a send-all chance", (e, v) => e.SendAllChance = v),
        new("style", true, false, true, true, 0, RivalStyles.Words.Length - 1, "a style", (e, v) => e.Style = (RivalStyle)(int)v, RivalStyles.Words),
    };

    public static LegendKey? Find(string name, bool onBase)
    {
        foreach (var key in All)
        {
            if (key.OnBase == onBase && key.Name == name)
            {
                return key;
            }
        }

        return null;
    }

    /// <summary>"a=, b= or c=": the keys of one kind (or only those for computers), in table order.</summary>
    public static string List(bool onBase, bool computerOnly, string lastJoin)
    {
        var names = new List<string>();
        foreach (var key in All)
        {
            if (key.OnBase == onBase && (!computerOnly || key.ComputerOnly))
            {
                names.Add(key.Name + "=");
            }
        }

        return names.Count == 1 ? names[0] : string.Join(", ", names.ToArray(), 0, names.Count - 1) + " " + lastJoin + " " + names[^1];
    }

    /// <summary>The value as a number within the key's range, or null.</summary>
    public float? Parse(string value)
    {
        if (Words != null)
        {
            int word = Array.IndexOf(Words, value);
            return word >= 0 ? word : null;
        }

        if (Integer)
        {
            return int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) && i >= Min && i <= Max ? i : null;
        }

        // The negated test also refuses NaN.
        return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f >= Min && f <= Max ? f : null;
    }

    public string Range => Words != null
        ? string.Join(", ", Words, 0, Words.Length - 1) + " or " + Words[^1]
        : Integer
        ? ((int)Min).ToString(CultureInfo.InvariantCulture) + " to " + ((int)Max).ToString(CultureInfo.InvariantCulture)
        : Min.ToString(CultureInfo.InvariantCulture) + " to " + Max.ToString(CultureInfo.InvariantCulture);

    private static LegendKey Int(string name, bool onBase, bool required, int min, int max, string what, Action<LegendEntry, float> set) =>
        new(name, onBase, required, false, true, min, max, what, set);

    // Every real-valued key but the speed is a computer's tuning.
    private static LegendKey Real(string name, bool computerOnly, float min, float max, string what, Action<LegendEntry, float> set) =>
        new(name, true, false, computerOnly, false, min, max, what, set);
}
