/*
 * Assembles the object tree of one level from a LevelDefinition. Build creates the root with its
 * Level component, then adds ground, roads, sites and bases as children, placing cells through
 * CellCenter so that the map is centred on the root. Shapes come from Props, while the ground and
 * road surface are made anew for each level. Truck templates are kept per speed and shared between
 * levels. Nothing is validated here: player ids must fit the Palette arrays, as LevelFile ensures
 * when it parses a level.
 */
using System.Numerics;
using Stage;

/// <summary>
/// Builds the template object tree of a level from its definition: the level with its road markers and
/// surface, construction sites (building pieces with a top marker, scaffold, label, collider) and bases
/// (site, player, truck templates, count label). The template stays outside every scene.
/// </summary>
public static class LevelBuilder
{
    /// <summary>
    /// The asphalt's bottom is at y = 0, so this is also the height of its upper face, on which the
    /// centre markings are placed.
    /// </summary>
    private const float RoadThickness = 0.015f;
    private static readonly Color Asphalt = Color.FromHex("#4A4E55");
    private static readonly Color Marking = Color.FromHex("#E3DCC2");
    /// <summary>
    /// Keyed by the exact speed. Players with equal speeds receive the same array and the same
    /// Truck objects, so a change to a template reaches all of them.
    /// </summary>
    private static readonly Dictionary<float, Truck[]> TruckTemplates = new();

    public static Level Build(LevelDefinition definition)
    {
        var root = new SceneObject(definition.Name);
        var level = root.AddComponent<Level>();
        level.width = definition.Width;
        level.depth = definition.Depth;
        level.fovOverride = definition.FovOverride;

        BuildGround(root, definition);
        BuildRoads(root, definition);
        foreach (var site in definition.Sites)
        {
            BuildSite(root, definition, site);
        }

        // Players are listed in hierarchy order and a tie goes to the one listed first: the human's base comes first.
        foreach (var b in definition.Bases)
        {
            if (b.Human)
            {
                BuildBase(root, definition, b);
            }
        }

        // The computers follow in the order of the definition's list, which LevelFile fills from
        // the top map row down and from left to right.
        foreach (var b in definition.Bases)
        {
            if (!b.Human)
            {
                BuildBase(root, definition, b);
            }
        }

        return level;
    }

    /// <summary>The centre of a cell in the level's frame.</summary>
    public static Vector3 CellCenter(LevelDefinition definition, int x, int z) =>
        new(x - definition.Width * 0.5f + 0.5f, 0f, z - definition.Depth * 0.5f + 0.5f);

    /// <summary>Two templates per speed (a box truck and a tipper), shared by every level.</summary>
    public static Truck[] TrucksFor(float speed)
    {
        if (!TruckTemplates.TryGetValue(speed, out var templates))
        {
            templates = new[] { BuildTruck("Box Truck", Props.TruckBody, speed), BuildTruck("Tipper", Props.TipperBody, speed) };
            TruckTemplates[speed] = templates;
        }

        return templates;
    }

    private static Truck BuildTruck(string name, Mesh body, float speed)
    {
        // Created without a parent, so a template belongs to no level's tree. The three parts sit
        // at the origin because their meshes are already modelled in the truck's frame; the
        // chassis keeps the plain material and so never takes a player's colour.
        var obj = new SceneObject(name);
        var truck = obj.AddComponent<Truck>();
        truck.baseSpeed = speed;
        Props.PlayerColoured("Body", obj, body, Vector3.Zero);
        Props.PlayerColoured("Cab", obj, Props.TruckCab, Vector3.Zero);
        Props.MeshObject("Chassis", obj, Props.TruckChassis, Palette.Plain, Vector3.Zero);
        return truck;
    }

    private static void BuildGround(SceneObject root, LevelDefinition definition)
    {
        // Reaches half a cell beyond the map on each side: a width of 5 gives x from -3 to 3. The
        // top is at -0.002, just under y = 0, so that it does not coincide with the undersides of
        // roads and pads and flicker.
        var mesh = new MeshKit()
            .Box(new Vector3(-definition.Width * 0.5f - 0.5f, -0.2f, -definition.Depth * 0.5f - 0.5f),
                 new Vector3(definition.Width * 0.5f + 0.5f, -0.002f, definition.Depth * 0.5f + 0.5f), Color.White)
            .ToMesh("Ground " + definition.Width + "x" + definition.Depth);
        Props.MeshObject("Ground", root, mesh, Palette.Ground, Vector3.Zero);
    }

    /// <summary>One road marker per road cell, and one merged surface with centre markings toward every drivable neighbour.</summary>
    private static void BuildRoads(SceneObject root, LevelDefinition definition)
    {
        var roads = new SceneObject("Roads", root);
        var kit = new MeshKit();
        for (int z = 0; z < definition.Depth; z++)
        {
            for (int x = 0; x < definition.Width; x++)
            {
                char cell = definition.CellAt(x, z);
                // Sites and bases get asphalt under them as well, so the road runs on beneath
                // their pads. The Road marker and the dashes are for plain road cells.
                if (cell == LevelFile.Ground)
                {
                    continue;
                }

                // Cells are 1 wide and centred round the level's origin: with a width of 5, x = 0
                // lies at -2 and x = 4 at 2; with a width of 4 they run from -1.5 to 1.5.
                var c = CellCenter(definition, x, z);
                kit.Block(c.X, 0f, c.Z, 1f, RoadThickness, 1f, Asphalt);
                if (cell != LevelFile.Road)
                {
                    continue;
                }

                var marker = new SceneObject("Road " + x + "," + z, roads);
                marker.Transform.LocalPosition = c;
                marker.AddComponent<Road>();
                Dash(kit, definition, c, x - 1, z, -1, 0);
                Dash(kit, definition, c, x + 1, z, 1, 0);
                Dash(kit, definition, c, x, z - 1, 0, -1);
                Dash(kit, definition, c, x, z + 1, 0, 1);
            }
        }

        // Built after both loops, since the kit gathers the blocks of all cells into a single
        // mesh.
        Props.MeshObject("Road Surface", roads, kit.ToMesh("Road Surface"), Palette.Plain, Vector3.Zero);
    }

    /// <summary>
    /// Paints one dash from the cell's centre toward the neighbour at (nx, nz); dx and dz give the
    /// same direction as a unit step. The bounds are tested first so that IsDrivable is asked only
    /// about cells on the map.
    /// </summary>
    private static void Dash(MeshKit kit, LevelDefinition definition, Vector3 center, int nx, int nz, int dx, int dz)
    {
        if (nx < 0 || nz < 0 || nx >= definition.Width || nz >= definition.Depth || !definition.IsDrivable(nx, nz))
        {
            return;
        }

        const float length = 0.3f;
        const float width = 0.05f;
        // The dash is 0.3 long and centred 0.3 out, so it covers 0.15 to 0.45 from the cell's
        // centre. That stops 0.05 short of the edge, leaving a gap of 0.1 to the dash of the next
        // road cell.
        var mid = center + new Vector3(dx, 0f, dz) * 0.3f;
        kit.Block(mid.X, RoundUp(RoadThickness), mid.Z, dx != 0 ? length : width, 0.004f, dz != 0 ? length : width, Marking);
    }

    /// <summary>
    /// Adds a fixed 0.0005 and rounds nothing: 0.015 becomes 0.0155. The small lift keeps the
    /// marking's underside off the asphalt's face.
    /// </summary>
    private static float RoundUp(float y) => y + 0.0005f;

    private static void BuildSite(SceneObject root, LevelDefinition definition, SitePlan plan)
    {
        var obj = new SceneObject("Site " + plan.Symbol + " (" + plan.X + "," + plan.Z + ")", root);
        obj.Transform.LocalPosition = CellCenter(definition, plan.X, plan.Z);
        var site = obj.AddComponent<Site>();
        site.minTrucks = plan.MinTrucks;
        site.buildPoints = plan.BuildPoints;
        site.completion = 0f;
        // Player ids start at 0, so -1 matches no player and the site begins without an owner.
        site.ownerId = -1;

        Props.MeshObject("Pad", obj, Props.SitePad, Palette.Plain, Vector3.Zero);
        var pole = Props.MeshObject("Flag Pole", obj, Props.FlagPole, Palette.Plain, new Vector3(-0.4f, Props.PadHeight, -0.4f));
        // A child of the pole at zero offset, because the flag's mesh is modelled relative to the
        // pole's foot.
        Props.PlayerColoured("Flag", pole, Props.Flag, Vector3.Zero);

        site.visualRoot = BuildPieces(obj, plan.Floors, Props.SiteStorey, Props.SiteFootprint);
        var scaffold = new SceneObject("Scaffold", obj);
        Props.MeshObject("Frame", scaffold, Props.Scaffold(plan.Floors, Props.SiteStorey, Props.SiteFootprint), Palette.Plain, new Vector3(0f, Props.PadHeight, 0f));
        site.constructionSite = scaffold;

        var labelObject = new SceneObject("Label", obj);
        labelObject.Transform.LocalPosition = new Vector3(0f, Props.PadHeight + 0.35f, 0f);
        var label = labelObject.AddComponent<TextLabel>();
        label.FontSize = 24f;
        label.Bold = true;
        labelObject.AddComponent<SiteHUD>().label = label;

        // Covers the scaffold too. With 3 floors this is 0.9 + 0.2 = 1.1, while the posts end at
        // 0.04 + 1.02 = 1.06; raise it if the scaffold grows.
        float height = plan.Floors * Props.SiteStorey + 0.2f;
        AddCollider(obj, height);
    }

    private static void BuildBase(SceneObject root, LevelDefinition definition, BasePlan plan)
    {
        string owner = Palette.PlayerNames[plan.PlayerId] + (plan.Human ? " (you)" : string.Empty);
        var obj = new SceneObject("Base " + owner, root);
        obj.Transform.LocalPosition = CellCenter(definition, plan.X, plan.Z);
        var site = obj.AddComponent<Site>();
        // A base is a Site that starts out complete, with no trucks needed, so it shares the
        // component that construction sites use.
        site.minTrucks = 0;
        site.buildPoints = 1;
        site.completion = 1f;
        site.playerBase = true;

        // Held as the common Player type so that the settings below are written once for both
        // kinds; the decision values exist only on the computer's component.
        Player player;
        if (plan.Human)
        {
            player = obj.AddComponent<PlayerHuman>();
        }
        else
        {
            var ai = obj.AddComponent<PlayerAI>();
            ai.decisionWindowDuration = plan.DecisionWindow;
            ai.decisionChance = plan.DecisionChance;
            ai.sendAllAvailableTrucksChance = plan.SendAllChance;
            player = ai;
        }

        player.playerId = plan.PlayerId;
        player.playerMaterial = Palette.Players[plan.PlayerId];
        player.startingTrucksCount = plan.StartingTrucks;
        player.truckTemplates = TrucksFor(plan.TruckSpeed);

        Props.MeshObject("Pad", obj, Props.BasePad, Palette.Plain, Vector3.Zero);
        site.visualRoot = BuildBaseBuilding(obj, out float height);
        // Empty, as a base is never under construction, but it gives the Site component an object
        // here just as on other sites.
        site.constructionSite = new SceneObject("Scaffold", obj);

        var labelObject = new SceneObject("Trucks Label", obj);
        labelObject.Transform.LocalPosition = new Vector3(0f, Props.PadHeight + height + 0.3f, 0f);
        var label = labelObject.AddComponent<TextLabel>();
        label.FontSize = 26f;
        label.Bold = true;
        player.trucksCountLabel = label;

        AddCollider(obj, height + 0.2f);
    }

    /// <summary>A wide depot with an office tower on it: pieces like a site's, so it bounces the same way.</summary>
    private static SceneObject BuildBaseBuilding(SceneObject parent, out float height)
    {
        const int towerFloors = 2;
        var visual = new SceneObject("Building", parent);
        visual.Transform.LocalPosition = new Vector3(0f, Props.PadHeight, 0f);
        var depot = new SceneObject("Piece 0", visual);
        Props.PlayerColoured("Depot", depot, Props.Depot, Vector3.Zero);
        // The 0.04 is the depot's roof slab, so the tower stands on the slab and not inside it.
        // Two storeys of 0.42 then bring y to 0.34 + 0.84 = 1.18, which becomes the height.
        float y = Props.DepotHeight + 0.04f;
        for (int i = 0; i < towerFloors; i++)
        {
            var piece = new SceneObject("Piece " + (i + 1), visual);
            piece.Transform.LocalPosition = new Vector3(0f, y, 0f);
            Props.PlayerColoured("Storey", piece, Props.Storey(Props.BaseFootprint * 0.7f, Props.BaseStorey, i == towerFloors - 1), Vector3.Zero);
            y += Props.BaseStorey;
        }

        var top = new SceneObject("Top", visual);
        top.Transform.LocalPosition = new Vector3(0f, y, 0f);
        // Measured from the building's own origin, which is already PadHeight above the ground,
        // and without the thin roof slab. The caller adds PadHeight again to place the label.
        height = y;
        return visual;
    }

    /// <summary>Stacked storeys, each a piece whose first child is its mesh, and the top marker last.</summary>
    private static SceneObject BuildPieces(SceneObject parent, int floors, float storey, float footprint)
    {
        var visual = new SceneObject("Building", parent);
        visual.Transform.LocalPosition = new Vector3(0f, Props.PadHeight, 0f);
        for (int i = 0; i < floors; i++)
        {
            var piece = new SceneObject("Piece " + i, visual);
            piece.Transform.LocalPosition = new Vector3(0f, i * storey, 0f);
            // Just the last floor asks for the roofed mesh, so a building of any height needs at
            // most two storey meshes.
            Props.PlayerColoured("Storey", piece, Props.Storey(footprint, storey, i == floors - 1), Vector3.Zero);
        }

        var top = new SceneObject("Top", visual);
        top.Transform.LocalPosition = new Vector3(0f, floors * storey, 0f);
        return visual;
    }

    private static void AddCollider(SceneObject obj, float height)
    {
        var collider = obj.AddComponent<BoxCollider>();
        // Centred at half its height, so the box stands on the ground. At 0.96 wide it leaves a
        // gap of 0.04 between colliders on neighbouring cells.
        collider.Center = new Vector3(0f, height * 0.5f, 0f);
        collider.Size = new Vector3(0.96f, height, 0.96f);
    }
}
