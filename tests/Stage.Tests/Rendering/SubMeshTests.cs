/*
 * Checks how a mesh divides its single triangle list into submeshes. SetSubMeshes joins the given
 * lists end to end, and GetSubMesh returns where each begins in Triangles and how many indices it
 * has. Assigning Triangles directly or calling Clear goes back to one submesh.
 */
namespace Stage.Tests.Rendering;

public sealed class SubMeshTests
{
    /// <summary>
    /// Indices are checked against the vertex count, so four vertices must exist before a test sets
    /// submeshes.
    /// </summary>
    private static Mesh Quad()
    {
        var mesh = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.One, Vector3.UnitX } };
        return mesh;
    }

    [Fact]
    public void ListsSetEndToEndAreReadBackAsTheirOwnRanges()
    {
        var mesh = Quad();

        mesh.SetSubMeshes(new[] { new[] { 0, 1, 2 }, Array.Empty<int>(), new[] { 0, 2, 3, 2, 1, 0 } });

        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3, 2, 1, 0 }, mesh.Triangles);
        Assert.Equal((0, 3), mesh.GetSubMesh(0));
        // An empty list keeps its place with a count of 0, so the submeshes after it keep their
        // numbers.
        Assert.Equal((3, 0), mesh.GetSubMesh(1));
        Assert.Equal((3, 6), mesh.GetSubMesh(2));
        // An index past the last submesh gives an empty range and does not throw.
        Assert.Equal((0, 0), mesh.GetSubMesh(3));
    }

    [Fact]
    public void APlainTriangleListIsOneSubMeshAgain()
    {
        var mesh = Quad();
        mesh.SetSubMeshes(new[] { new[] { 0, 1, 2 }, new[] { 0, 2, 3 } });
        int version = mesh.Version;

        mesh.Triangles = new[] { 0, 1, 2 };

        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Equal((0, 3), mesh.GetSubMesh(0));
        Assert.True(mesh.Version > version);
        // Split again, because the assignment above had already merged the mesh and Clear would
        // have nothing to undo.
        mesh.SetSubMeshes(new[] { new[] { 0, 1, 2 }, new[] { 0, 2, 3 } });
        mesh.Clear();
        Assert.Equal(1, mesh.SubMeshCount);
    }

    [Fact]
    public void AnIndexOutsideTheVerticesIsRefusedAndTheMeshKept()
    {
        var mesh = Quad();
        mesh.SetSubMeshes(new[] { new[] { 0, 1, 2 }, new[] { 0, 2, 3 } });

        // The first list is valid and the bad 9 comes in the second, so the call must check
        // everything before it stores anything.
        Assert.Throws<ArgumentException>(() => mesh.SetSubMeshes(new[] { new[] { 0, 1, 2 }, new[] { 0, 2, 9 } }));

        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal((3, 3), mesh.GetSubMesh(1));
    }
}
