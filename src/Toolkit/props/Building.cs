/*
 * Lays out a box of one-unit cells centred on the object's local origin. An edit enters
 * Regenerate, which passes its guards, destroys what the pieces list holds, works out four corner
 * points and fills the perimeter from them. CreateLine stacks the copies and records them in that
 * same list, so a copy left out of it would outlive later rebuilds.
 */
using System.Numerics;
using Stage;

namespace QuilloToolkit.Props;

/// <summary>
/// Edit-time generator of a hollow rectangular building shell: corner columns, walls and a roof ring made of
/// copies of element templates. Every edit throws the previous pieces away and builds anew; nothing runs in play.
/// </summary>
public class Building : Component
{
    public int width = 3;
    public int depth = 3;
    public int height = 3;
    public BuildingElement? baseSide;
    public BuildingElement? baseCorner;
    public BuildingElement? side;
    public BuildingElement? corner;
    public BuildingElement? roofSide;
    public BuildingElement? roofCorner;
    public BuildingElement? roofTop;

    /// <summary>Every element the last generation made, kept with the scene so the next one can remove them.</summary>
    public List<BuildingElement> pieces = new();

    /// <summary>
    /// Vertical spacing only; cells are one unit apart horizontally. At zero or below, generation
    /// is skipped and the existing pieces stay.
    /// </summary>
    public float levelHeight = 1f;

    /// <summary>
    /// Each wall uses the rotation that looks inward across the building, and each corner shares
    /// that of the wall leaving it in the order a, b, c, d.
    /// </summary>
    private static readonly Quaternion TowardMinusX = MathUtil.LookRotation(-Vector3.UnitX, Vector3.UnitY);
    private static readonly Quaternion TowardMinusZ = MathUtil.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
    private static readonly Quaternion TowardPlusX = MathUtil.LookRotation(Vector3.UnitX, Vector3.UnitY);

    protected override void Edited() => Regenerate();

    private void Regenerate()
    {
        // HasTemplates logs an error, so testing it last keeps the other two refusals silent.
        if (!App.IsEditor || levelHeight <= 0f || !HasTemplates())
        {
            return;
        }

        foreach (var piece in pieces)
        {
            // A piece may have been deleted from the scene since the last build while its entry
            // stayed in the list.
            if (piece.IsAlive())
            {
                DestroyPiece(piece.Owner);
            }
        }

        pieces.Clear();

        float hx = width * 0.5f;
        float hz = depth * 0.5f;
        float top = levelHeight * (height - 1);
        // The half unit turns outer edges into cell centres: width 3 gives hx 1.5, corners at x -1
        // and 1, and one wall cell at 0.
        var a = new Vector3(-hx + 0.5f, 0f, -hz + 0.5f);
        var b = new Vector3(hx - 0.5f, 0f, -hz + 0.5f);
        var c = new Vector3(hx - 0.5f, 0f, hz - 0.5f);
        var d = new Vector3(-hx + 0.5f, 0f, hz - 0.5f);
        var up = new Vector3(0f, levelHeight, 0f);
        var raise = new Vector3(0f, top, 0f);
        // The roof ring takes the top level: height 3 stacks walls at 0 and levelHeight, with the
        // roof at twice levelHeight. Height 1 gives 0 storeys, so a null corner or side is never
        // copied.
        int storeys = height - 1;

        CreateLine(a, up, storeys, corner!, Quaternion.Identity, pieces);
        CreateLine(b, up, storeys, corner!, TowardMinusX, pieces);
        CreateLine(c, up, storeys, corner!, TowardMinusZ, pieces);
        CreateLine(d, up, storeys, corner!, TowardPlusX, pieces);

        CreateLine(a + raise, up, 1, roofCorner!, Quaternion.Identity, pieces);
        CreateLine(b + raise, up, 1, roofCorner!, TowardMinusX, pieces);
        CreateLine(c + raise, up, 1, roofCorner!, TowardMinusZ, pieces);
        CreateLine(d + raise, up, 1, roofCorner!, TowardPlusX, pieces);

        for (int i = 1; i <= width - 2; i++)
        {
            CreateLine(a + new Vector3(i, 0f, 0f), up, storeys, side!, Quaternion.Identity, pieces);
            CreateLine(c - new Vector3(i, 0f, 0f), up, storeys, side!, TowardMinusZ, pieces);
            CreateLine(a + new Vector3(i, top, 0f), up, 1, roofSide!, Quaternion.Identity, pieces);
            CreateLine(c + new Vector3(-i, top, 0f), up, 1, roofSide!, TowardMinusZ, pieces);
        }

        for (int j = 1; j <= depth - 2; j++)
        {
            CreateLine(b + new Vector3(0f, 0f, j), up, storeys, side!, TowardMinusX, pieces);
            CreateLine(d - new Vector3(0f, 0f, j), up, storeys, side!, TowardPlusX, pieces);
            CreateLine(b + new Vector3(0f, top, j), up, 1, roofSide!, TowardMinusX, pieces);
            CreateLine(d + new Vector3(0f, top, -j), up, 1, roofSide!, TowardPlusX, pieces);
        }
    }

    /// <summary>
    /// Positions are local to Owner; a count of zero or less creates nothing.
    /// </summary>
    private void CreateLine(Vector3 startingPosition, Vector3 diff, int count, BuildingElement template, Quaternion rotation, List<BuildingElement>? list)
    {
        for (int i = 0; i < count; i++)
        {
            var element = World.Copy(template, Owner);
            element.Transform.LocalPosition = startingPosition + diff * i;
            element.Transform.LocalRotation = rotation;
            list?.Add(element);
        }
    }

    private static void DestroyPiece(SceneObject piece) => World.DestroyImmediate(piece);

    // Checked before anything is destroyed, so a missing template leaves the last shell standing.
    private bool HasTemplates()
    {
        // These conditions mirror the counts and loops in Regenerate and must change with them. A
        // 2 by 2 building of height 1 needs only roofCorner.
        bool walls = width > 2 || depth > 2;
        string? missing = corner == null && height > 1 ? nameof(corner)
            : roofCorner == null ? nameof(roofCorner)
            : side == null && walls && height > 1 ? nameof(side)
            : roofSide == null && walls ? nameof(roofSide)
            : null;
        if (missing == null)
        {
            return true;
        }

        Log.Error(this + " cannot generate: the " + missing + " template is not set.");
        return false;
    }
}
