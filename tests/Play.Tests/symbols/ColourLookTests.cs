/*
 * Tests whether player colours can be told apart, from each other and from the board, by viewers
 * with different colour vision. A material colour goes through Seen, which dims it by the light on
 * its face and simulates the viewer's vision. Check then measures the Difference of two such
 * results and records a fault when it falls below Apart. The palette tests gather faults and
 * assert once at the end, so a failing run lists the clashing pairs together. One further test
 * loads the main scene and changes the stored settings to see that the counters follow.
 */
using QuilloToolkit.EasyGame;
using Stage;
using static Testing.ColourVision;

public class ColourLookTests : GameTestBase
{
    /// <summary>
    /// The smallest Difference that counts as distinct. Check faults a pair strictly below it, so
    /// exactly 20 passes.
    /// </summary>
    private const double Apart = 20;

    /// <summary>
    /// Each look is paired with the vision it serves and with Normal, so a palette tuned for one
    /// viewer must still work for a viewer with ordinary sight.
    /// </summary>
    public static TheoryData<BoardLook, Kind> LooksAndTheirVision => new()
    {
        { BoardLook.Protan, Kind.Protan },
        { BoardLook.Protan, Kind.Normal },
        { BoardLook.Deutan, Kind.Deutan },
        { BoardLook.Deutan, Kind.Normal },
        { BoardLook.Tritan, Kind.Tritan },
        { BoardLook.Tritan, Kind.Normal },
        { BoardLook.HighContrastTritan, Kind.Tritan },
        { BoardLook.HighContrastTritan, Kind.Normal },
    };

    /// <summary>
    /// Plain distance between the coordinates would not pass: the second pair lies about 3.54 apart
    /// that way but must give 4.3065, and the third about 36.87 but must give 27.1492. Both sides
    /// are rounded to three decimals before they are compared.
    /// </summary>
    [Theory]
    [InlineData(50.0, 2.6772, -79.7751, 50.0, 0.0, -82.7485, 2.0425)]
    [InlineData(50.0, 2.5, 0.0, 50.0, 0.0, -2.5, 4.3065)]
    [InlineData(50.0, 2.5, 0.0, 73.0, 25.0, -18.0, 27.1492)]
    [InlineData(2.0776, 0.0795, -1.1350, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void ColourDifferenceMatchesThePublishedPairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        Assert.Equal(expected, Ciede2000((l1, a1, b1), (l2, a2, b2)), 3);
    }

    [Theory]
    [MemberData(nameof(LooksAndTheirVision))]
    public void EveryPlayerStandsApartFromTheOthersAndTheBoardUnderItsVision(BoardLook look, Kind kind)
    {
        // The renderer multiplies colours by the light: sunlit tops of 1, walls facing the camera about 0.77,
        // walls turned from the light about 0.6. Players meet the board's sunlit faces on either kind of face.
        var faults = new List<string>();
        // These stay at full light in the comparisons below, while the player's light varies.
        var board = new[] { ("ground", ContrastPalette.Ground(look)), ("unowned", ContrastPalette.Neutral(look)), ("road", BoardArt.Asphalt) };
        for (int id = 0; id < Palette.MaxPlayers; id++)
        {
            var player = ContrastPalette.PlayerColor(look, id);
            foreach (float light in new[] { 1f, 0.77f })
            {
                foreach (var (name, other) in board)
                {
                    Check(faults, $"player {id} lit {light} and {name}", Seen(player, light, kind), Seen(other, 1f, kind));
                }
            }

            // Starting at id + 1 visits each pair once and never compares a player with itself.
            for (int other = id + 1; other < Palette.MaxPlayers; other++)
            {
                // Both players get the same light here, so the pair is compared on like faces,
                // including the darkest, where dimming brings colours closer together.
                foreach (float light in new[] { 1f, 0.77f, 0.6f })
                {
                    var b = ContrastPalette.PlayerColor(look, other);
                    Check(faults, $"players {id} and {other} lit {light}", Seen(player, light, kind), Seen(b, light, kind));
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The reverse of the test above: it passes when something in the usual look is too close under
    /// the given vision, which shows why the other looks are needed. The minimum covers pairs of
    /// players and each player against the usual ground, so either sort of closeness is enough.
    /// </summary>
    [Theory]
    [InlineData(Kind.Protan)]
    [InlineData(Kind.Deutan)]
    [InlineData(Kind.Tritan)]
    public void TheUsualLookAloneRunsTwoPlayersTogetherUnderEachVision(Kind kind)
    {
        double closest = double.MaxValue;
        for (int i = 0; i < Palette.MaxPlayers; i++)
        {
            for (int j = i + 1; j < Palette.MaxPlayers; j++)
            {
                var a = Seen(ContrastPalette.PlayerColor(BoardLook.Usual, i), 1f, kind);
                closest = Math.Min(closest, Difference(a, Seen(ContrastPalette.PlayerColor(BoardLook.Usual, j), 1f, kind)));
            }

            closest = Math.Min(closest, Difference(Seen(ContrastPalette.PlayerColor(BoardLook.Usual, i), 1f, kind), Seen(Palette.UsualGround, 1f, kind)));
        }

        Assert.True(closest < Apart, "closest " + closest);
    }

    /// <summary>
    /// Every choice of the two settings: its players stay apart under the vision chosen (high contrast never
    /// drops it), and each reads at 3:1 or more on the interface's panels, where the counters draw it.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    [InlineData(false, 3)]
    [InlineData(true, 0)]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    [InlineData(true, 3)]
    public void EveryChoiceKeepsPlayersApartForItsVisionAndReadableOnThePanels(bool high, int vision)
    {
        var look = ContrastPalette.From(high, vision);
        // The stored setting is cast straight to Kind, so the numeric values of Kind must keep the
        // same order as the setting's choices.
        var kind = (Kind)vision;
        var faults = new List<string>();
        var panel = Seen(UiKit.PanelColor, 1f, kind);
        for (int id = 0; id < Palette.MaxPlayers; id++)
        {
            var player = Seen(ContrastPalette.PlayerColor(look, id), 1f, kind);
            // Both colours have been through the same simulation, so this is the contrast the
            // affected viewer gets, not the one in the raw palette.
            double ratio = ContrastRatio(player, panel);
            if (ratio < 3.0)
            {
                faults.Add($"player {id} on the panel: {ratio:F2}:1");
            }

            for (int other = id + 1; other < Palette.MaxPlayers; other++)
            {
                Check(faults, $"players {id} and {other}", player, Seen(ContrastPalette.PlayerColor(look, other), 1f, kind));
            }
        }

        Assert.True(faults.Count == 0, look + ":\n" + string.Join("\n", faults));
    }

    [Theory]
    [InlineData(true, 0, "Yellow", "Pink")]
    [InlineData(false, 0, "Orange", "Purple")]
    [InlineData(false, 1, "Yellow", "Red")]
    [InlineData(false, 3, "Red", "Pink")]
    [InlineData(true, 3, "Orange", "Red")]
    public void CountersNameEachRivalByTheColourItIsDrawnIn(bool high, int vision, string first, string second)
    {
        // The level is chosen and stepped first and the two settings change afterwards, so the
        // counters must take new names while the scene is running, by the end of one more step.
        Screen.SetSize(1280, 720);
        MainScene.Load();
        Modules.Storage.SetValue(StorageIds.CurrentLevelIndex, 6);
        World.Step(1f / 60f);
        Modules.Storage.SetValue(StorageIds.HighContrast, high);
        Modules.Storage.SetValue(StorageIds.ColourVision, vision);
        World.Step(1f / 60f);

        // Inactive counters are included, and Single fails the test if a player has no counter or
        // more than one.
        var counters = World.FindAll<PlayerCounter>(includeInactive: true);
        Assert.StartsWith(first + ":", counters.Single(c => c.playerId == 1).label.Text);
        Assert.StartsWith(second + ":", counters.Single(c => c.playerId == 2).label.Text);
        Assert.Equal(ContrastPalette.PlayerColor(1), Palette.Players[1].Color);
    }

    /// <summary>The contrast ratio of two colours' relative luminances, as the web's guidelines define it.</summary>
    private static double ContrastRatio((byte R, byte G, byte B) a, (byte R, byte G, byte B) b)
    {
        // Sorting by luminance makes the order of the arguments irrelevant. Equal colours give 1
        // and white on black gives 1.05 / 0.05 = 21.
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// The weights add up to 1, so white has luminance 1 and black 0.
    /// </summary>
    private static double Luminance((byte R, byte G, byte B) c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    /// <summary>
    /// Undoes the sRGB curve, since luminance has to be summed in linear light. Byte 10 (0.039)
    /// takes the straight segment and gives about 0.003; byte 128 takes the power curve and gives
    /// about 0.216, not one half.
    /// </summary>
    private static double Linear(byte v)
    {
        double c = v / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private static void Check(List<string> faults, string what, (byte, byte, byte) a, (byte, byte, byte) b)
    {
        double d = Difference(a, b);
        if (d < Apart)
        {
            // The printed figure is rounded, so a difference of 19.96 is a fault although it reads
            // 20.0.
            faults.Add($"{what}: {d:F1}");
        }
    }

    /// <summary>A material colour on a face lit by the given share, as a viewer of the kind sees it.</summary>
    private static (byte R, byte G, byte B) Seen(Color c, float light, Kind kind) =>
        Simulate((Byte(c.R * light), Byte(c.G * light), Byte(c.B * light)), kind);

    /// <summary>
    /// Clamping comes before the cast because a value outside 0 to 255 does not fit a byte. Full
    /// red at light 0.77 gives 196.35, stored as 196.
    /// </summary>
    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
