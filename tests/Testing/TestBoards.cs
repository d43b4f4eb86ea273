namespace Testing;

/// <summary>Level texts more than one test project plays on.</summary>
public static class TestBoards
{
    /// <summary>Three bases, the human's and two computers', round two small sites: a game for up to three seats.</summary>
    public const string ThreeCorners = """
        # Three bases round two small sites.
        name: Three Corners

        map:
        .........
        .A==s==B.
        ....=....
        ....s....
        ....=....
        ....C....
        .........

        legend:
        A: base player=0 human trucks=3
        B: base player=1 computer trucks=3 style=expander
        C: base player=2 computer trucks=3 style=rusher
        s: site minTrucks=2 buildPoints=16
        """;
}
