using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>One directional light and an ambient term; unlit materials keep their flat colour.</summary>
public sealed class LitShader : IDisposable
{
    // PERF: lit per corner, not per pixel. The board's faces are flat, so a face's corners share its normal and
    // the light comes out the same; on a software rasteriser the per-pixel light was most of a frame's fill cost.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float lit;
        out vec4 fragColor;
        void main()
        {
            vec4 baseColor = vertexColor * colDiffuse;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 shade = mix(vec3(1.0), ambientColor + lightColor * diffuse, lit);
            fragColor = vec4(baseColor.rgb * shade, baseColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly int litLocation;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        litLocation = Raylib.GetShaderLocation(Shader, "lit");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;

        // Light from above, a little from the left and behind the usual camera, in scene (left-handed) space.
        var direction = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "lightDirection"), direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "lightColor"), new Vector3(0.62f, 0.60f, 0.56f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "ambientColor"), new Vector3(0.48f, 0.50f, 0.55f), ShaderUniformDataType.Vec3);
    }

    public Shader Shader { get; }

    public Material Material;

    public unsafe void SetColor(Stage.Color color, bool lit)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = GlSpace.ToRaylib(color);
        Raylib.SetShaderValue(Shader, litLocation, lit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
