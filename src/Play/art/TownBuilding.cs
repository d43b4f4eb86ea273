using System.Numerics;
using QuilloToolkit.Props;
using Stage;

/// <summary>
/// The content-building pass for finished buildings: runs the building generator in an authoring session, as an
/// editor would, and keeps its output in the level template, regrouped into one piece per storey so a site can
/// raise and bounce it storey by storey. Nothing here runs while the game plays.
/// </summary>
public static class TownBuilding
{
    /// <summary>
    /// A "Building" object under <paramref name="parent"/>: "Piece k" for each storey (its first child the storey's
    /// elements, marked as a floor; the roof ring rides on the top storey), then the "Top" marker.
    /// </summary>
    public static SceneObject Build(SceneObject parent, int width, int depth, int floors, int style, float footprint, float storey, float standOn)
    {
        float scale = footprint / Math.Max(width, depth);
        var visual = new SceneObject("Building", parent);
        visual.Transform.LocalPosition = new Vector3(0f, standOn, 0f);
        var record = visual.AddComponent<ShellRecord>();
        record.width = width;
        record.depth = depth;
        record.height = floors + 1;
        record.style = style;
        record.levelHeight = storey / scale;
        record.scale = scale;

        var groups = new SceneObject[floors];
        for (int k = 0; k < floors; k++)
        {
            var piece = new SceneObject("Piece " + k, visual);
            piece.Transform.LocalPosition = new Vector3(0f, k * storey, 0f);
            groups[k] = new SceneObject("Floor " + k, piece);
            groups[k].Transform.LocalScale = new Vector3(scale, scale, scale);
            groups[k].AddComponent<BuildingFloor>();
        }

        var shell = Generate(record);
        var elements = ShellElements.For(style, record.levelHeight);
        foreach (var element in shell.pieces)
        {
            var local = element.Transform.LocalPosition;
            int k = Math.Clamp((int)MathF.Round(local.Y / record.levelHeight), 0, floors - 1);
            var rotation = element.Transform.LocalRotation;
            element.Owner.SetParent(groups[k], false);
            element.Transform.LocalPosition = new Vector3(local.X, local.Y - k * record.levelHeight, local.Z);
            element.Transform.LocalRotation = rotation;
        }

        // The generator leaves a shell hollow; cap the roof over the cells inside the ring.
        for (int i = 1; i < width - 1; i++)
        {
            for (int j = 1; j < depth - 1; j++)
            {
                var cap = World.CopyDetached(elements.RoofTop.Owner, groups[floors - 1]);
                cap.Transform.LocalPosition = new Vector3(-width * 0.5f + 0.5f + i, record.levelHeight, -depth * 0.5f + 0.5f + j);
            }
        }

        World.DestroyImmediate(shell.Owner);

        var top = new SceneObject("Top", visual);
        top.Transform.LocalPosition = new Vector3(0f, floors * storey, 0f);
        return visual;
    }

    /// <summary>Runs the generator for a record's values on a shell of its own, outside every scene.</summary>
    public static Building Generate(ShellRecord record)
    {
        var elements = ShellElements.For(record.style, record.levelHeight);
        var building = new SceneObject("Shell").AddComponent<Building>();
        building.width = record.width;
        building.depth = record.depth;
        building.height = record.height;
        building.levelHeight = record.levelHeight;
        building.side = elements.Side;
        building.corner = elements.Corner;
        building.roofSide = elements.RoofSide;
        building.roofCorner = elements.RoofCorner;
        building.roofTop = elements.RoofTop;
        using (var authoring = Authoring.Open())
        {
            authoring.Edit(building);
        }

        return building;
    }
}
