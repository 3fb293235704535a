using System.Numerics;
using Raylib_cs;

namespace Cordon.Engine.Raylib;

/// <summary>
/// Our shader for meshes: one directional light with ambient fill (Lambert), the material colour times the vertex
/// colour, and an alpha cut-off for cut-out materials. Lighting is worked out in world space.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float alphaCutoff;
        out vec4 finalColor;
        void main()
        {
            vec4 baseColor = colDiffuse * fragColor;
            if (baseColor.a < alphaCutoff) discard;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 lit = baseColor.rgb * (ambientColor + lightColor * diffuse);
            finalColor = vec4(lit, baseColor.a);
        }
        """;

    private readonly int _lightDirectionLocation;
    private readonly int _lightColorLocation;
    private readonly int _ambientLocation;
    private readonly int _cutoffLocation;
    private float _cutoff = float.NaN;

    public LitShader()
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the lit shader did not compile (OpenGL 3.3 is needed)");
        }
        _lightDirectionLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColorLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "ambientColor");
        _cutoffLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "alphaCutoff");
        Material = Raylib_cs.Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        SetCutoff(-1f);
    }

    public Shader Shader { get; }

    /// <summary>A material that draws with this shader; its diffuse colour is set per draw.</summary>
    public Material Material;

    /// <summary>The light: <paramref name="direction"/> is the way the light travels (world, unit), colours linear 0–1.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Raylib_cs.Raylib.SetShaderValue(Shader, _lightDirectionLocation, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _lightColorLocation, color, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _ambientLocation, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Fragments with alpha below <paramref name="cutoff"/> are dropped; −1 keeps all.</summary>
    public void SetCutoff(float cutoff)
    {
        if (cutoff == _cutoff)
        {
            return;
        }
        _cutoff = cutoff;
        Raylib_cs.Raylib.SetShaderValue(Shader, _cutoffLocation, cutoff, ShaderUniformDataType.Float);
    }

    public void SetColor(Rendering.Color color) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToNative(color);

    public static Raylib_cs.Color ToNative(Rendering.Color color) => new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    public void Dispose()
    {
        // The material's maps belong to raylib's default material; only the shader is ours.
        Raylib_cs.Raylib.UnloadShader(Shader);
    }
}
