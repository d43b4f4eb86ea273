using QuilloToolkit.EasyGame;
using Stage;
using static Testing.ColourVision;

public class ColourLookTests : GameTestBase
{
    private const double Apart = 20;

    public static TheoryData<BoardLook, Kind> LooksAndTheirVision => new()
    {
        { BoardLook.Protan, Kind.Protan },
        { BoardLook.Protan, Kind.Normal },
        { BoardLook.Deutan, Kind.Deutan },
        { BoardLook.Deutan, Kind.Normal },
        { BoardLook.Tritan, Kind.Tritan },
        { BoardLook.Tritan, Kind.Normal },
    };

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

            for (int other = id + 1; other < Palette.MaxPlayers; other++)
            {
                foreach (float light in new[] { 1f, 0.77f, 0.6f })
                {
                    var b = ContrastPalette.PlayerColor(look, other);
                    Check(faults, $"players {id} and {other} lit {light}", Seen(player, light, kind), Seen(b, light, kind));
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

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

    [Theory]
    [InlineData(true, 0, "Yellow", "Pink")]
    [InlineData(false, 0, "Orange", "Purple")]
    [InlineData(false, 1, "Lime", "Lilac")]
    [InlineData(false, 3, "Pink", "Red")]
    [InlineData(true, 3, "Yellow", "Pink")]
    public void CountersNameEachRivalByTheColourItIsDrawnIn(bool high, int vision, string first, string second)
    {
        Screen.SetSize(1280, 720);
        MainScene.Load();
        Modules.Storage.SetValue(StorageIds.CurrentLevelIndex, 6);
        World.Step(1f / 60f);
        Modules.Storage.SetValue(StorageIds.HighContrast, high);
        Modules.Storage.SetValue(StorageIds.ColourVision, vision);
        World.Step(1f / 60f);

        var counters = World.FindAll<PlayerCounter>(includeInactive: true);
        Assert.StartsWith(first + ":", counters.Single(c => c.playerId == 1).label.Text);
        Assert.StartsWith(second + ":", counters.Single(c => c.playerId == 2).label.Text);
        Assert.Equal(ContrastPalette.PlayerColor(1), Palette.Players[1].Color);
    }

    private static void Check(List<string> faults, string what, (byte, byte, byte) a, (byte, byte, byte) b)
    {
        double d = Difference(a, b);
        if (d < Apart)
        {
            faults.Add($"{what}: {d:F1}");
        }
    }

    /// <summary>A material colour on a face lit by the given share, as a viewer of the kind sees it.</summary>
    private static (byte R, byte G, byte B) Seen(Color c, float light, Kind kind) =>
        Simulate((Byte(c.R * light), Byte(c.G * light), Byte(c.B * light)), kind);

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
