using System.Numerics;
using QuilloPixels.MeshTools;
using QuilloToolkit.Props;
using Stage;

/// <summary>
/// Element templates for building shells, one set per facade style and storey height: wall, corner, roof edge,
/// roof corner and a roof cap for the cells a shell leaves open. An element stands on its cell's floor, centred,
/// its outer face toward −z (a corner's also toward −x). Material slot 0 takes the owner's colour, slot 1 shows
/// the trim's own colours.
/// </summary>
public sealed class ShellElements
{
    public const int StyleCount = 4;

    /// <summary>The depot style of bases: wide dark doors instead of windows.</summary>
    public const int DepotStyle = 3;

    private const float Wall = 0.14f;
    private const float Proud = 0.03f;
    private const float Parapet = 0.3f;
    private const float RoofSlab = 0.12f;

    private static readonly Color White = Color.White;
    private static readonly Color Ledge = new(0.80f, 0.80f, 0.78f);
    private static readonly Color RoofShade = new(0.8f, 0.8f, 0.8f);
    private static readonly Color Plant = Color.FromHex("#C9CCD1");
    private static readonly Color Brick = Color.FromHex("#B5654A");
    private static readonly Color Signal = Color.FromHex("#E0B43C");

    private static readonly Color[] Glass =
    {
        Color.FromHex("#9CC3D9"),
        Color.FromHex("#3A4048"),
        Color.FromHex("#5C6B7A"),
        Color.FromHex("#2B2B2E"),
    };

    private static readonly Dictionary<(int Style, float Storey), ShellElements> Sets = new();

    private ShellElements(int style, float storey)
    {
        Style = style;
        Storey = storey;
        Side = Element("Wall", BuildWall);
        Corner = Element("Corner", BuildCorner);
        RoofSide = Element("Roof Edge", BuildRoofEdge);
        RoofCorner = Element("Roof Corner", BuildRoofCorner);
        RoofTop = Element("Roof Cap", BuildRoofCap);
    }

    public int Style { get; }

    /// <summary>Storey height in the shell's own units (one unit per cell).</summary>
    public float Storey { get; }

    public BuildingElement Side { get; }

    public BuildingElement Corner { get; }

    public BuildingElement RoofSide { get; }

    public BuildingElement RoofCorner { get; }

    public BuildingElement RoofTop { get; }

    public static void ForgetBuilt() => Sets.Clear();

    public static ShellElements For(int style, float storey)
    {
        var key = (style, MathF.Round(storey, 4));
        if (!Sets.TryGetValue(key, out var set))
        {
            set = new ShellElements(style, key.Item2);
            Sets[key] = set;
        }

        return set;
    }

    /// <summary>A template outside every scene: one renderer over both slots, owner slot unowned for now.</summary>
    private BuildingElement Element(string name, Action<List<int>> build)
    {
        MeshGenerator.StartNewMesh();
        var slots = new List<int> { 0 };
        build(slots);
        var mesh = ArtShapes.BuildSlotted(name + " " + Style, slots);

        var obj = new SceneObject(name);
        obj.AddComponent<MeshHolder>().Mesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = new[] { Palette.Neutral, Palette.Plain };
        obj.AddComponent<MaterialSwitcher>().materials = Palette.Players;
        var element = obj.AddComponent<BuildingElement>();
        element.meshRenderers = new[] { renderer };
        element.colorMaterialIndex = 0;
        return element;
    }

    private static void NextSlot(List<int> slots) => slots.Add(MeshGenerator.Triangles.Count);

    private void BuildWall(List<int> slots)
    {
        float h = Storey;
        ArtShapes.Box(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, h, -0.5f + Wall), White);
        NextSlot(slots);
        Ledges(false);
        Openings(false, 0f);
    }

    private void BuildCorner(List<int> slots)
    {
        float h = Storey;
        ArtShapes.Box(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, h, -0.5f + Wall), White);
        ArtShapes.Box(new Vector3(-0.5f, 0f, -0.5f + Wall), new Vector3(-0.5f + Wall, h, 0.5f), White);
        NextSlot(slots);

        Ledges(false);
        Openings(false, 0.12f);
        Ledges(true);
        Openings(true, -0.12f);
    }

    private void BuildRoofEdge(List<int> slots)
    {
        ArtShapes.Box(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, Parapet, -0.5f + Wall), White);
        ArtShapes.Box(new Vector3(-0.5f, 0f, -0.5f + Wall), new Vector3(0.5f, RoofSlab, 0.5f), RoofShade);
        NextSlot(slots);
        ArtShapes.Box(new Vector3(-0.5f - Proud, Parapet, -0.5f - Proud), new Vector3(0.5f, Parapet + 0.05f, -0.5f + Wall), Ledge);
    }

    private void BuildRoofCorner(List<int> slots)
    {
        ArtShapes.Box(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, Parapet, -0.5f + Wall), White);
        ArtShapes.Box(new Vector3(-0.5f, 0f, -0.5f + Wall), new Vector3(-0.5f + Wall, Parapet, 0.5f), White);
        ArtShapes.Box(new Vector3(-0.5f + Wall, 0f, -0.5f + Wall), new Vector3(0.5f, RoofSlab, 0.5f), RoofShade);
        NextSlot(slots);
        ArtShapes.Box(new Vector3(-0.5f - Proud, Parapet, -0.5f - Proud), new Vector3(0.5f, Parapet + 0.05f, -0.5f + Wall), Ledge);
        ArtShapes.Box(new Vector3(-0.5f - Proud, Parapet, -0.5f + Wall), new Vector3(-0.5f + Wall, Parapet + 0.05f, 0.5f), Ledge);
        if (Style == 0 || Style == 2)
        {
            // Plant on the roof: a box and a vent pipe.
            ArtShapes.Block(0.12f, RoofSlab, 0.12f, 0.34f, 0.22f, 0.3f, Plant);
            ArtShapes.Tube(new Vector3(-0.12f, RoofSlab, 0.22f), new Vector3(-0.12f, RoofSlab + 0.4f, 0.22f), 0.05f, 6, Plant);
        }
    }

    private static void BuildRoofCap(List<int> slots)
    {
        ArtShapes.Box(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, RoofSlab, 0.5f), RoofShade);
        NextSlot(slots);
    }

    /// <summary>A box given in the −z face's terms; on the −x face it is turned a quarter about the vertical.</summary>
    private static void FaceBox(bool minusX, float u0, float y0, float z0, float u1, float y1, float z1, Color color)
    {
        var a = minusX ? new Vector3(z0, y0, -u0) : new Vector3(u0, y0, z0);
        var b = minusX ? new Vector3(z1, y1, -u1) : new Vector3(u1, y1, z1);
        ArtShapes.Box(Vector3.Min(a, b), Vector3.Max(a, b), color);
    }

    /// <summary>A ledge along the foot of the storey, standing proud of the face.</summary>
    private void Ledges(bool minusX) =>
        FaceBox(minusX, -0.5f - Proud, 0f, -0.5f - Proud, 0.5f, Storey * 0.07f, -0.5f + 0.01f, Ledge);

    /// <summary>The style's windows (or doors) on a face, their middle moved along it (away from a corner) by <paramref name="shift"/>.</summary>
    private void Openings(bool minusX, float shift)
    {
        float h = Storey;
        var glass = Glass[Style];
        float z0 = -0.5f - Proud * 0.6f;
        float z1 = -0.5f + 0.01f;
        float mid = shift;
        switch (Style)
        {
            case 0:
                float inset = MathF.Abs(shift);
                FaceBox(minusX, mid - 0.42f + inset, h * 0.3f, z0, mid + 0.42f - inset, h * 0.82f, z1, glass);
                break;
            case 1:
                FaceBox(minusX, mid - 0.32f, h * 0.34f, z0, mid - 0.06f, h * 0.8f, z1, glass);
                FaceBox(minusX, mid + 0.06f, h * 0.34f, z0, mid + 0.32f, h * 0.8f, z1, glass);
                FaceBox(minusX, mid - 0.36f, h * 0.3f, z0 - 0.02f, mid + 0.36f, h * 0.34f, z1, Ledge);
                break;
            case 2:
                FaceBox(minusX, mid - 0.14f, h * 0.16f, z0, mid + 0.14f, h * 0.86f, z1, glass);
                FaceBox(minusX, -0.5f - Proud, h * 0.9f, z0, 0.5f, h, z1, Brick);
                break;
            default:
                FaceBox(minusX, mid - 0.34f, h * 0.07f, z0, mid + 0.34f, h * 0.72f, z1, glass);
                FaceBox(minusX, mid - 0.38f, h * 0.72f, z0 - 0.02f, mid + 0.38f, h * 0.8f, z1, Signal);
                break;
        }
    }
}
