using Raylib_cs;

namespace Desktop;

/// <summary>
/// Draws glyphs from an atlas that holds the outline beside the fill (alpha: fill, blue: one minus the outline):
/// the fill in the vertex colour over the outline in a uniform colour, in one quad. A plain white texel is a fill
/// with no outline, so shapes drawn through it look as they do through the plain shader. The outline colour is
/// per label; changing it draws what the batch holds first, so a pass of labels with one outline stays one batch.
/// </summary>
public sealed class OutlineShader : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            float fill = texel.a * fragColor.a;
            // The eight offset copies this replaced overlapped about three deep along an edge.
            float edge = (1.0 - pow(1.0 - (1.0 - texel.b) * outlineColor.a * fragColor.a, 3.0)) * (1.0 - fill);
            float alpha = fill + edge;
            vec3 rgb = (fragColor.rgb * fill + outlineColor.rgb * edge) / max(alpha, 1e-4);
            finalColor = vec4(rgb, alpha) * colDiffuse;
        }
        """;

    private readonly Shader shader;
    private readonly int outlineLocation;
    private Stage.Color current = new(-1f, -1f, -1f, -1f);

    public OutlineShader()
    {
        shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        outlineLocation = Raylib.GetShaderLocation(shader, "outlineColor");
    }

    public void Begin() => Raylib.BeginShaderMode(shader);

    public void End() => Raylib.EndShaderMode();

    /// <summary>Sets the outline for the glyphs drawn next; a clear colour draws the fill alone.</summary>
    public void Use(Stage.Color outline)
    {
        if (outline == current)
        {
            return;
        }

        // Glyphs already in the batch keep the outline they were queued with.
        Rlgl.DrawRenderBatchActive();
        current = outline;
        Raylib.SetShaderValue(shader, outlineLocation, new System.Numerics.Vector4(outline.R, outline.G, outline.B, outline.A), ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
