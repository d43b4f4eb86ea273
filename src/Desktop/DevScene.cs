/*
 * Loads a "Dev" scene: what MainScene builds, plus a camera, coloured boxes, a text label and a
 * looping particle effect. Load then raises NewLevelStart and, if the DEV_EVENT environment
 * variable is set, the event it names. The boxes come from Box, which scales the one cube made by
 * BuildCube.
 */
using System.Numerics;
using Stage;

namespace Desktop;

/// <summary>A small scene to exercise the renderer while the game scene is wired.</summary>
public static class DevScene
{
    public static void Load()
    {
        World.LoadScene("Dev", scene =>
        {
            MainScene.Build(scene);
            var cam = new SceneObject("Camera");
            cam.AddComponent<Stage.Camera>().FieldOfView = 50f;
            cam.Transform.Position = new Vector3(0, 9, -8);
            // Aimed after the position is set, because the direction runs from the camera to the
            // origin.
            cam.Transform.LookAt(Vector3.Zero);
            scene.Add(cam);

            // Centre -0.05 and height 0.1 put the ground's top at y = 0, where the other boxes
            // stand. The road's top is at 0.045, clear of the ground's surface.
            scene.Add(Box("Ground", new Vector3(0, -0.05f, 0), new Vector3(10, 0.1f, 8), Color.FromHex("#7FA36B")));
            scene.Add(Box("Road", new Vector3(0, 0.02f, 0), new Vector3(8, 0.05f, 1), Color.FromHex("#5A5A5A")));
            scene.Add(Box("Blue", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 1), Color.FromHex("#0072B2")));
            scene.Add(Box("Orange", new Vector3(3, 0.25f, 0), new Vector3(1, 0.5f, 1), Color.FromHex("#E69F00")));
            var forward = Box("ForwardMarker", new Vector3(0, 0.3f, 3), new Vector3(0.6f, 0.6f, 0.6f), Color.FromHex("#CC79A7"));
            scene.Add(forward);

            var label = new SceneObject("Label");
            label.Transform.Position = new Vector3(-3, 1.6f, 0);
            label.AddComponent<TextLabel>().Text = "<size=150%>3</size>\ntrucks";
            scene.Add(label);

            var fx = new SceneObject("Burst");
            fx.Transform.Position = new Vector3(3, 1, 0);
            var effect = fx.AddComponent<ParticleEffect>();
            effect.Color = Color.FromHex("#F0E442");
            effect.RatePerSecond = 40;
            effect.Loop = true;
            effect.Play();
            scene.Add(fx);

        });
        QuilloToolkit.EasyGame.Modules.EventsSystem.InvokeEvent(QuilloToolkit.EasyGame.EventsIds.NewLevelStart);
        var show = Environment.GetEnvironmentVariable("DEV_EVENT");
        if (show != null)
        {
            // The name must match an EventsIds member, case included; an unknown one throws.
            QuilloToolkit.EasyGame.Modules.EventsSystem.InvokeEvent(Enum.Parse<QuilloToolkit.EasyGame.EventsIds>(show));
        }
    }

    /// <summary>
    /// The cube's edges are 1 long, so the scale is the box's full size and the position its
    /// centre.
    /// </summary>
    private static SceneObject Box(string name, Vector3 center, Vector3 size, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = center;
        obj.Transform.LocalScale = size;
        obj.AddComponent<MeshHolder>().Mesh = UnitCube;
        obj.AddComponent<MeshRenderer>().SharedMaterial = new Material(name, color);
        return obj;
    }

    private static readonly Mesh UnitCube = BuildCube();

    /// <summary>
    /// Each face gets its own four corners, 24 in all, so that normals are not blended across
    /// edges.
    /// </summary>
    private static Mesh BuildCube()
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        // Cross(w, u) must equal n, as in all six calls; swapping u and w would turn the face
        // inside out. For the second face b is 4, giving triangles 4, 5, 6 and 4, 6, 7.
        void Face(Vector3 n, Vector3 u, Vector3 w)
        {
            int b = v.Count;
            var c = n * 0.5f;
            v.Add(c - u * 0.5f - w * 0.5f);
            v.Add(c - u * 0.5f + w * 0.5f);
            v.Add(c + u * 0.5f + w * 0.5f);
            v.Add(c + u * 0.5f - w * 0.5f);
            t.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }

        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var mesh = new Mesh("Cube") { Vertices = v.ToArray() };
        mesh.Triangles = t.ToArray();
        // Comes last, as normals are worked out from both vertices and triangles.
        mesh.RecalculateNormals();
        return mesh;
    }
}
