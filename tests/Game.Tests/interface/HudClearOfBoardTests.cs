/*
 * Compares screen rectangles of the HUD with small marks for the things on the board a player must
 * be able to see. On each board the HUD's boxes are collected afresh, then marks are made from the
 * level's players and sites, and a mark touched by a box is noted as a failure. The list is
 * asserted once at the end, so one run names all the collisions.
 */
using Stage;

/// <summary>The HUD's corners and label against the board's far row, on every shipped level and a generated board.</summary>
public class HudClearOfBoardTests : GameTestBase
{
    private const float Step = 1f / 60f;

    /// <summary>Each base's count and shape and each site's middle show beside the HUD, none under it.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 600)]
    public void TheHudCoversNoBaseCountOrSite(int width, int height)
    {
        Screen.SetSize(width, height);
        MainScene.Load();
        World.Step(Step);
        World.Step(Step);
        var screen = World.FindFirst<TitleScreen>()!;
        var game = World.FindFirst<Gravelhold>()!;
        var failures = new List<string>();
        OnEveryBoard(game, board =>
        {
            DisplayedFrame.Run(0.1, () => 0);
            var camera = Camera.Main!;
            var hud = new BoardObstacles();
            hud.AddInterface(screen.hud!, null, new List<UIImage>());
            var marks = new List<(string What, ScreenRect At)>();
            foreach (var player in Level.Instance.players)
            {
                // A count label with no screen rectangle throws here, so a label that is off
                // screen cannot pass unnoticed.
                marks.Add((player.Owner.Name + " count", BoardObstacles.LabelOnScreen(camera, player.trucksCountLabel!)!.Value));
                // Only the symbol's centre is projected; a box of 4 by 4 around it stands for the
                // shape.
                var symbol = camera.WorldToScreenPoint(player.Owner.GetComponentInChildren<OwnerSymbol>()!.Transform.Position);
                marks.Add((player.Owner.Name + " shape", new ScreenRect(symbol.X - 2f, symbol.Y - 2f, 4f, 4f)));
            }

            foreach (var site in Level.Instance.sites)
            {
                var middle = camera.WorldToScreenPoint(site.Transform.Position);
                marks.Add(("site " + site.x + "," + site.z, new ScreenRect(middle.X - 2f, middle.Y - 2f, 4f, 4f)));
            }

            foreach (var (what, at) in marks)
            {
                // There is no tolerance: any overlap above zero counts, and merely touching does
                // not.
                foreach (var box in hud.Rects.Where(box => BoardObstacles.Overlap(box, at) > 0f))
                {
                    failures.Add("board " + board + ": " + what + " " + at + " under " + box);
                }
            }
        });

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
