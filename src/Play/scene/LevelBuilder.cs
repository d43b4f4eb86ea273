/*
 * Turns a LevelDefinition into a detached object tree and returns the Level component on its root.
 * Build makes the root first, because the helpers hang their objects beneath it, then adds ground,
 * roads, mascot, sites and bases in that order. Roads, sites and bases are placed through
 * CellCenter, which puts the middle of the grid on the root's origin with one unit per cell, while
 * BoardArt supplies the meshes. Truck templates are the one thing kept between calls: bases with
 * the same truck speed share them, within a level and across levels.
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
    /// Keyed by the exact speed value and never emptied here, so a speed's two templates are built
    /// once and then handed out again.
    /// </summary>
    private static readonly Dictionary<float, Truck[]> TruckTemplates = new();

    /// <summary>
    /// The returned Level sits on a root that no scene has been given; adding it or copying it is
    /// left to the caller.
    /// </summary>
    public static Level Build(LevelDefinition definition)
    {
        var root = new SceneObject(definition.Name);
        var level = root.AddComponent<Level>();
        level.width = definition.Width;
        level.depth = definition.Depth;
        // Zero means no override: LevelCamera then uses its own default field of view.
        level.fovOverride = definition.FovOverride;
        level.contest = definition.Contest;

        BuildGround(root, definition);
        BuildRoads(root, definition);
        BoardArt.Mascot(root, definition);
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

        // The second pass keeps the definition's order among the computers: bases listed as
        // computer 2, human 0, computer 1 are built as 0, 2, 1.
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
            // The returned array is the cached one itself, so changing it or a truck in it changes
            // the templates of every base with that speed.
            templates = new[] { BuildTruck("Box Truck", BoardArt.TruckBody, speed), BuildTruck("Tipper", BoardArt.TipperBody, speed) };
            TruckTemplates[speed] = templates;
        }

        return templates;
    }

    /// <summary>
    /// The truck's object gets no parent, so a template belongs to no level's tree and can outlast
    /// the level that first asked for it.
    /// </summary>
    private static Truck BuildTruck(string name, Mesh body, float speed)
    {
        var obj = new SceneObject(name);
        var truck = obj.AddComponent<Truck>();
        truck.baseSpeed = speed;
        var bodyPart = BoardArt.PlayerColoured("Body", obj, body, Vector3.Zero);
        BoardArt.PlayerColoured("Cab", obj, BoardArt.TruckCab, Vector3.Zero);
        var chassis = BoardArt.MeshObject("Chassis", obj, BoardArt.TruckChassis, Palette.Plain, Vector3.Zero);
        BoardArt.Plainer(chassis, BoardArt.PlainTruckChassis, BoardArt.PlainChassisPixels);
        OwnerSymbol.OnTruck(obj, truck, 0.3f);

        // About 650 corners, most in the wheels: a few pixels across, the board reads the same with one box.
        var standIn = obj.AddComponent<StandIn>();
        standIn.Mesh = BoardArt.TruckStandIn;
        // Takes the body's renderer, which is the part drawn in the player's colour; the chassis
        // is drawn with the plain palette entry.
        standIn.ColourOf = bodyPart.GetComponent<MeshRenderer>();
        return truck;
    }

    private static void BuildGround(SceneObject root, LevelDefinition definition)
    {
        BoardArt.MeshObject("Ground", root, BoardArt.Ground(definition.Width, definition.Depth), Palette.Ground, Vector3.Zero);
        BoardArt.MeshObject("Scenery", root, BoardArt.Scenery(definition), Palette.Plain, Vector3.Zero);
    }

    /// <summary>One road marker per road cell, and one merged surface for all of them.</summary>
    private static void BuildRoads(SceneObject root, LevelDefinition definition)
    {
        var roads = new SceneObject("Roads", root);
        for (int z = 0; z < definition.Depth; z++)
        {
            for (int x = 0; x < definition.Width; x++)
            {
                // Cells are visited row by row, x fastest, so markers become children in that
                // order: road cells (3,0) and (1,1) give (3,0) first. Other cells get no marker.
                if (definition.CellAt(x, z) == LevelFile.Road)
                {
                    var marker = new SceneObject("Road " + x + "," + z, roads);
                    marker.Transform.LocalPosition = CellCenter(definition, x, z);
                    marker.AddComponent<Road>();
                }
            }
        }

        // One mesh made from the whole definition, so it sits at the origin instead of at a cell,
        // and it follows the markers in child order.
        BoardArt.MeshObject("Road Surface", roads, BoardArt.RoadSurface(definition), Palette.Plain, Vector3.Zero);
    }

    private static void BuildSite(SceneObject root, LevelDefinition definition, SitePlan plan)
    {
        var obj = new SceneObject("Site " + plan.Symbol + " (" + plan.X + "," + plan.Z + ")", root);
        obj.Transform.LocalPosition = CellCenter(definition, plan.X, plan.Z);
        var site = obj.AddComponent<Site>();
        site.minTrucks = plan.MinTrucks;
        site.buildPoints = plan.BuildPoints;
        site.completion = 0f;
        // Minus one stands for no owner; it can't be a real player id, since those index the
        // palette arrays from zero.
        site.ownerId = -1;

        BoardArt.MeshObject("Pad", obj, BoardArt.SitePad, Palette.Plain, Vector3.Zero);
        // A cell reaches 0.5 from its centre, so 0.4 puts the pole just inside one corner. The
        // flag is parented to the pole and needs no offset of its own.
        var pole = BoardArt.MeshObject("Flag Pole", obj, BoardArt.FlagPole, Palette.Plain, new Vector3(-0.4f, BoardArt.PadHeight, -0.4f));
        BoardArt.PlayerColoured("Flag", pole, BoardArt.Flag, Vector3.Zero);
        OwnerSymbol.OnSite(obj, site, new Vector3(-0.4f, BoardArt.PadHeight + 0.5f, -0.4f));

        site.visualRoot = BoardArt.SiteBuilding(obj, plan.X, plan.Z, plan.Floors);
        var scaffold = new SceneObject("Scaffold", obj);
        var frame = BoardArt.MeshObject("Frame", scaffold, BoardArt.Scaffold(plan.Floors, BoardArt.SiteStorey, BoardArt.SiteFootprint), Palette.Plain, new Vector3(0f, BoardArt.PadHeight, 0f));
        BoardArt.Plainer(frame, BoardArt.Scaffold(plan.Floors, BoardArt.SiteStorey, BoardArt.SiteFootprint, plain: true), BoardArt.PlainScaffoldPixels);
        site.constructionSite = scaffold;

        // The label climbs from the first piece's height as work goes on; starting anywhere else makes it jump.
        var labelObject = new SceneObject("Label", obj);
        // Needs visualRoot set and holding at least one child. The piece's world position is
        // brought into the site's frame and just its height is kept, which leaves the label over
        // the cell's centre.
        labelObject.Transform.LocalPosition = new Vector3(0f, obj.Transform.InverseTransformPoint(site.visualRoot.GetChild(0).Transform.Position).Y, 0f);
        var label = labelObject.AddComponent<TextLabel>();
        label.FontSize = 24f;
        label.Bold = true;
        labelObject.AddComponent<SizedWorldLabel>();
        labelObject.AddComponent<SiteHUD>().label = label;

        float height = plan.Floors * BoardArt.SiteStorey + 0.2f;
        AddCollider(obj, height);
    }

    /// <summary>
    /// A base is a Site that starts finished, with a Player component on the same object. PlayerId
    /// must be a valid index into both Palette.PlayerNames and Palette.Players.
    /// </summary>
    private static void BuildBase(SceneObject root, LevelDefinition definition, BasePlan plan)
    {
        string owner = Palette.PlayerNames[plan.PlayerId] + (plan.Human ? " (you)" : string.Empty);
        var obj = new SceneObject("Base " + owner, root);
        obj.Transform.LocalPosition = CellCenter(definition, plan.X, plan.Z);
        var site = obj.AddComponent<Site>();
        site.minTrucks = 0;
        site.buildPoints = 1;
        site.completion = 1f;
        // GameSession skips sites with this flag when it looks for the tapped site, so a tap
        // command on a base's cell does nothing.
        site.playerBase = true;

        Player player;
        if (plan.Human)
        {
            player = obj.AddComponent<PlayerHuman>();
        }
        else
        {
            // Held as PlayerAI because these four settings belong to computers; the fields set
            // after the branch are common to both kinds of player.
            var ai = obj.AddComponent<PlayerAI>();
            ai.decisionWindowDuration = plan.DecisionWindow;
            ai.decisionChance = plan.DecisionChance;
            ai.sendAllAvailableTrucksChance = plan.SendAllChance;
            ai.style = plan.Style;
            player = ai;
        }

        player.playerId = plan.PlayerId;
        player.playerMaterial = Palette.Players[plan.PlayerId];
        player.startingTrucksCount = plan.StartingTrucks;
        player.truckTemplates = TrucksFor(plan.TruckSpeed);

        BoardArt.MeshObject("Pad", obj, BoardArt.BasePad, Palette.Plain, Vector3.Zero);
        site.visualRoot = BoardArt.BaseBuilding(obj);
        float height = BoardArt.BaseFloors * BoardArt.BaseStorey;
        // Left empty, as the base is complete from the start, but constructionSite still refers to
        // a real object as on other sites.
        site.constructionSite = new SceneObject("Scaffold", obj);

        var labelObject = new SceneObject("Trucks Label", obj);
        labelObject.Transform.LocalPosition = new Vector3(0f, BoardArt.PadHeight + height + 0.3f, 0f);
        var label = labelObject.AddComponent<TextLabel>();
        label.FontSize = 26f;
        label.Bold = true;
        labelObject.AddComponent<SizedWorldLabel>();
        player.trucksCountLabel = label;
        FleetBounce.Attach(labelObject, player);
        var symbol = OwnerSymbol.OnBase(obj, site, BoardArt.PadHeight + height);
        var beside = labelObject.AddComponent<LabelBesideSymbol>();
        beside.symbol = symbol.Transform;
        beside.symbolSize = OwnerSymbol.BaseSize;

        if (plan.Human)
        {
            var waitingObject = new SceneObject("Waiting Label", obj);
            // Sits 0.45 above the trucks label, which is at 0.3 over the same height, so the two
            // texts are stacked.
            waitingObject.Transform.LocalPosition = new Vector3(0f, BoardArt.PadHeight + height + 0.75f, 0f);
            var waitingLabel = waitingObject.AddComponent<TextLabel>();
            waitingLabel.FontSize = 20f;
            waitingLabel.Bold = true;
            obj.AddComponent<WaitingOrders>().label = waitingLabel;
        }

        AddCollider(obj, height + 0.2f);
    }

    /// <summary>
    /// The box stands on the ground: a height of 2 gives a centre at 1 and a span from 0 to 2. At
    /// 0.96 wide, it leaves a gap of 0.04 to a collider in the next cell.
    /// </summary>
    private static void AddCollider(SceneObject obj, float height)
    {
        var collider = obj.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, height * 0.5f, 0f);
        collider.Size = new Vector3(0.96f, height, 0.96f);
    }
}
