/*
 * Tests that ownership and the high contrast setting reach what is drawn. The first test builds a
 * small level from text, claims its site with a tap and follows the owner's shape onto site, rival
 * base and truck. The second loads the main scene and switches the stored setting, watching the
 * shared player materials and a counter's glyph.
 */
using QuilloToolkit.EasyGame;
using Stage;

public class SymbolTests : GameTestBase
{
    [Fact]
    public void ASiteShowsNoShapeUntilClaimedThenItsClaimersAndTrucksCarryTheirOwners()
    {
        var level = Fixture.Level("""
            map:
            A==s==B
            legend:
            A: base player=0 human trucks=2
            B: base player=1 computer trucks=2 chance=0
            s: site minTrucks=2 buildPoints=1000
            """);
        // Column 3 of row 0 is the "s" in "A==s==B".
        var site = level.SiteAt(3, 0);
        var symbol = site.GetComponentInChildren<OwnerSymbol>(includeInactive: true)!;
        World.Step(0.1f);
        Assert.False(symbol.shape.Owner.ActiveSelf);

        Fixture.Tap(site);
        StepUntil(() => site.ownerId == 0);
        World.Step(0.1f);
        Assert.True(symbol.shape.Owner.ActiveSelf);
        // Same rather than Equal: symbols of one shape must share a single mesh object.
        Assert.Same(SymbolMeshes.For(PlayerSymbols.Shape.Circle), symbol.shape.Mesh);

        var rival = level.PlayerOf<PlayerAI>(1);
        var rivalBase = rival.homeSite.GetComponentInChildren<OwnerSymbol>()!;
        Assert.Same(SymbolMeshes.For(PlayerSymbols.Shape.Triangle), rivalBase.shape.Mesh);
        var truck = level.PlayerOf<PlayerHuman>(0).allTrucks[0];
        Assert.Same(truck, truck.GetComponentInChildren<OwnerSymbol>(includeInactive: true)!.truck);
    }

    [Fact]
    public void HighContrastRepaintsTheSharedMaterialsAndCountersAndAFreshWorldStartsUsual()
    {
        Screen.SetSize(1280, 720);
        MainScene.Load();
        World.Step(1f / 60f);
        var usual = Palette.Players[1].Color;
        var counterGlyph = World.FindFirst<PlayerColourTag>(includeInactive: true)!;

        // No step follows before the assertions, so the repaint has to happen within SetValue
        // itself.
        Modules.Storage.SetValue(StorageIds.HighContrast, true);
        Assert.NotEqual(usual, Palette.Players[1].Color);
        Assert.Equal(ContrastPalette.PlayerColor(counterGlyph.playerId), counterGlyph.GetComponent<TextLabel>()!.Color);

        Modules.Storage.SetValue(StorageIds.HighContrast, false);
        Assert.Equal(usual, Palette.Players[1].Color);

        // Turned on again so that the reset has a changed palette to restore.
        Modules.Storage.SetValue(StorageIds.HighContrast, true);
        World.Reset();
        Assert.Equal(usual, Palette.Players[1].Color);
    }
}
