/*
 * Checks the geometry of shapes, building shells, materials and scaffolds. Shapes are generated
 * into the static MeshGenerator and tested triangle by triangle. Shells in the shipped levels are
 * compared with what TownBuilding generates from the ShellRecord each one carries: Kept lists the
 * elements found in the level, and Pose turns both sides into rounded text that can be sorted and
 * compared. The other tests build the Town map and look at its recolouring, its sub-meshes, its
 * repeatability and the room its scaffolds leave.
 */
using System.Numerics;
using QuilloPixels.MeshTools;
using QuilloToolkit.Props;
using Stage;

/// <summary>The board's meshes and building shells as the level templates carry them.</summary>
public sealed class BoardArtTests : GameTestBase
{
    private const string Town = """
        map:
        A==s==s
        =..=..=
        s==x==B
        legend:
        A: base player=0 human trucks=4
        B: base player=1 computer trucks=4
        s: site minTrucks=2 buildPoints=10
        x: site minTrucks=3 buildPoints=40 floors=5
        """;

    /// <summary>
    /// Each name picks a case in the test below. The pyramid is the default case there, so a name
    /// added here without a case of its own would test the pyramid again.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "tube", "pole", "pyramid" };

    /// <summary>A face wound the wrong way is lit from inside and shows dark in the sun.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryFaceOfAShapePointsAwayFromItsMiddle(string shape)
    {
        // The generator's vertex and triangle lists are shared, so a new mesh must be started
        // before a shape is added.
        MeshGenerator.StartNewMesh();
        // Each shape is placed so that this point lies inside it, which the outward test depends
        // on. It is away from the origin, so directions have to be measured from it.
        var middle = new Vector3(1f, 2f, 3f);
        switch (shape)
        {
            case "box":
                ArtShapes.Box(middle - new Vector3(0.5f, 1f, 0.25f), middle + new Vector3(0.5f, 1f, 0.25f), Color.White, bottom: true);
                break;
            case "tube":
                // The tube's axis slants from (0, 1.5, 3) to (2, 2.5, 3), while the pole's is
                // parallel to Y, so both directions are covered.
                ArtShapes.Tube(middle - new Vector3(1f, 0.5f, 0f), middle + new Vector3(1f, 0.5f, 0f), 0.2f, 6, Color.White);
                break;
            case "pole":
                ArtShapes.Tube(middle - Vector3.UnitY, middle + Vector3.UnitY, 0.1f, 4, Color.White);
                break;
            default:
                // The pyramid is given a height coordinate 0.5 below the middle, which puts the
                // middle inside it.
                ArtShapes.Pyramid(middle.X, middle.Y - 0.5f, middle.Z, 1f, 1f, Color.White);
                break;
        }

        var v = MeshGenerator.Vertices;
        var t = MeshGenerator.Triangles;
        Assert.NotEmpty(t);
        for (int i = 0; i < t.Count; i += 3)
        {
            // The winding order sets the sign of the cross product: edges (1, 0, 0) and (0, 1, 0)
            // give (0, 0, 1), which passes only if the triangle lies on the +Z side of the middle.
            // The comparison is strict, so a triangle without area, whose normal is zero, fails as
            // well.
            var normal = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(normal, centroid - middle) > 0f, shape + " triangle " + i / 3 + " faces inward");
        }
    }

    [Fact]
    public void ShellsInTheShippedTemplatesMatchTheGeneratorsOutputForTheirSizes()
    {
        var sizes = new HashSet<(int, int, int, int)>();
        foreach (var level in LevelLibrary.LoadShipped())
        {
            foreach (var site in level.GetComponentsInChildren<Site>(includeInactive: true))
            {
                var record = site.visualRoot.GetComponent<ShellRecord>()!;
                sizes.Add((record.width, record.depth, record.height, record.style));
                var shell = TownBuilding.Generate(record);

                // Both lists are sorted, so the order in which elements were created or grouped by
                // floor does not matter.
                var expected = shell.pieces.Select(p => Pose(p.Owner.Name, p.Transform.LocalPosition, p.Transform.LocalRotation)).OrderBy(p => p).ToList();
                // Roof caps are left out of the comparison and counted on their own below.
                var actual = Kept(site.visualRoot, record).Where(p => !p.StartsWith("Roof Cap", StringComparison.Ordinal)).OrderBy(p => p).ToList();
                Assert.Equal(expected, actual);
                // One cap for each cell inside the outer ring: a shell 4 wide and 3 deep has 2 * 1
                // = 2.
                Assert.Equal((record.width - 2) * (record.depth - 2), Kept(site.visualRoot, record).Count(p => p.StartsWith("Roof Cap", StringComparison.Ordinal)));
                // The last child of visualRoot is not a floor group, so a height of 5 means 4
                // groups and 5 children.
                Assert.Equal(record.height - 1, site.visualRoot.ChildCount - 1);
            }
        }

        // Sites vary in footprint and facade, so a built-up board reads as a town.
        Assert.True(sizes.Select(s => (s.Item1, s.Item2)).Distinct().Count() >= 3);
        Assert.True(sizes.Select(s => s.Item4).Distinct().Count() >= 3);
    }

    [Fact]
    public void ClaimingRecoloursTheOwnersSlotOfEveryElementAndLeavesTheTrim()
    {
        var level = Fixture.Level(Town);
        var site = level.SiteAt(3, 0);
        var elements = site.visualRoot.GetComponentsInChildren<BuildingElement>(includeInactive: true);
        Assert.NotEmpty(elements);

        site.SetMaterial(1, Palette.Players[1]);

        Assert.All(elements, e =>
        {
            // Single also demands exactly one renderer per element. The recoloured slot is the one
            // the element names, and slot 1 must keep the plain material.
            var materials = e.meshRenderers.Single().SharedMaterials;
            Assert.Same(Palette.Players[1], materials[e.colorMaterialIndex]);
            Assert.Same(Palette.Plain, materials[1]);
        });
    }

    [Fact]
    public void EveryMeshOfABuiltLevelHasTrianglesAndAMaterialForEachSubMesh()
    {
        var root = LevelBuilder.Build(LevelFile.Parse("name: Town\n" + Town, "town.txt")).Owner;

        var renderers = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // Truck meshes are reached through the player's templates and checked along with the
        // level's own renderers.
        var trucks = root.GetComponentInChildren<Player>(includeInactive: true)!.truckTemplates.SelectMany(t => t.GetComponentsInChildren<MeshRenderer>(true));
        foreach (var renderer in renderers.Concat(trucks))
        {
            var mesh = renderer.GetComponent<MeshHolder>()!.Mesh!;
            Assert.True(mesh.Triangles.Length >= 3, mesh.Name + " is empty");
            // Spare materials are allowed; only a sub-mesh beyond the end of the array fails.
            Assert.True(mesh.SubMeshCount <= renderer.SharedMaterials.Length, mesh.Name + " has a sub-mesh without a material");
        }
    }

    [Fact]
    public void TheSameMapGetsTheSameTownAndTheScaffoldStandsAroundTheBuilding()
    {
        // The text is parsed and built twice from scratch, and the records are compared by value
        // and in order.
        var first = Records(LevelBuilder.Build(LevelFile.Parse("name: Town\n" + Town, "town.txt")));
        var second = Records(LevelBuilder.Build(LevelFile.Parse("name: Town\n" + Town, "town.txt")));
        Assert.Equal(first, second);

        var level = LevelBuilder.Build(LevelFile.Parse("name: Town\n" + Town, "town.txt"));
        foreach (var site in level.GetComponentsInChildren<Site>(includeInactive: true).Where(s => !s.playerBase))
        {
            var record = site.visualRoot.GetComponent<ShellRecord>()!;
            // The larger side is used for both axes: 4 by 3 cells at a scale of 0.5 give 1, and
            // the scaffold must reach past 1 in X and in Z.
            float half = Math.Max(record.width, record.depth) * record.scale * 0.5f;
            var scaffold = site.constructionSite.GetComponentInChildren<MeshHolder>()!.Mesh!;
            Assert.True(scaffold.Bounds.Max.X > half && scaffold.Bounds.Max.Z > half, "the scaffold cuts into the building");
        }
    }

    private static List<(int, int, int, int)> Records(Level level) =>
        level.GetComponentsInChildren<ShellRecord>(includeInactive: true).Select(r => (r.width, r.depth, r.height, r.style)).ToList();

    /// <summary>Each kept element in the shell's own frame: its floor group's offset undone.</summary>
    private static IEnumerable<string> Kept(SceneObject visualRoot, ShellRecord record)
    {
        // Stops before the last child, which is not a floor group. The elements hang under the
        // first child of each group.
        for (int k = 0; k < visualRoot.ChildCount - 1; k++)
        {
            var floor = visualRoot.GetChild(k).GetChild(0);
            Assert.NotNull(floor.GetComponent<BuildingFloor>());
            for (int e = 0; e < floor.ChildCount; e++)
            {
                var element = floor.GetChild(e);
                // An element at height 0.1 in group 2 with a levelHeight of 0.5 stands at 1.1 in
                // the shell's frame.
                var local = element.Transform.LocalPosition + new Vector3(0f, k * record.levelHeight, 0f);
                yield return Pose(element.Name, local, element.Transform.LocalRotation);
            }
        }
    }

    /// <summary>
    /// Rotation is written as the direction it turns +Z to, because a quaternion and its negative
    /// are the same rotation but differ in their numbers. Rounding hides small float differences,
    /// and the invariant culture keeps the text the same on every machine.
    /// </summary>
    private static string Pose(string name, Vector3 position, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return FormattableString.Invariant($"{name} {position.X:F3} {position.Y:F3} {position.Z:F3} {forward.X:F2} {forward.Z:F2}");
    }
}
