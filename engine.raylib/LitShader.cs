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
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 baseColor = colDiffuse * fragColor;
            if (baseColor.a < alphaCutoff) discard;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 lit = baseColor.rgb * (ambientColor + lightColor * diffuse);
            finalColor = vec4(mix(lit, baseColor.rgb, unlit), baseColor.a);
        }
        """;

    private readonly int _lightDirectionLocation;
    private readonly int _lightColorLocation;
    private readonly int _ambientLocation;
    private readonly int _cutoffLocation;
    private readonly int _mvpLocation;
    private readonly int _normalLocation;
    private readonly int _colorLocation;
    private readonly int _unlitLocation;
    private float _cutoff = float.NaN;
    private float _unlit = float.NaN;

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
        _mvpLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "mvp");
        _normalLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "matNormal");
        _colorLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "colDiffuse");
        _unlitLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "unlit");
        Rlgl.EnableShader(Shader.Id);
        SetCutoff(-1f);
        SetUnlit(false);
        Rlgl.DisableShader();
    }

    public Shader Shader { get; }

    /// <summary>The light: <paramref name="direction"/> is the way the light travels (world, unit), colours linear 0–1.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Raylib_cs.Raylib.SetShaderValue(Shader, _lightDirectionLocation, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _lightColorLocation, color, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _ambientLocation, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Makes this shader the one drawing; the light must have been set before.</summary>
    public void Begin() => Rlgl.EnableShader(Shader.Id);

    /// <summary>Stops drawing with this shader.</summary>
    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>Fragments with alpha below <paramref name="cutoff"/> are dropped; −1 keeps all. Between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public void SetCutoff(float cutoff)
    {
        if (cutoff == _cutoff)
        {
            return;
        }
        _cutoff = cutoff;
        Rlgl.SetUniform(_cutoffLocation, &cutoff, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>Colour as it is, without the light (materials whose shader is "Unlit"). Between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public void SetUnlit(bool unlit)
    {
        float value = unlit ? 1f : 0f;
        if (value == _unlit)
        {
            return;
        }
        _unlit = value;
        Rlgl.SetUniform(_unlitLocation, &value, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>
    /// Draws <paramref name="gpu"/> placed by <paramref name="world"/> through <paramref name="viewProjection"/>
    /// (both row-vector matrices) in <paramref name="color"/>. Between <see cref="Begin"/> and <see cref="End"/>;
    /// the shader stays bound from one mesh to the next, which spares the driver a program switch per draw.
    /// </summary>
    public void Draw(in Mesh gpu, in Matrix4x4 world, in Matrix4x4 viewProjection, Rendering.Color color)
    {
        // OpenGL reads our row-vector matrices as their transposes; raylib's uniform setter expects the
        // column-vector matrix, so the model-view-projection goes in transposed and the normal matrix
        // (the inverse transpose of the model matrix, in column-vector terms) is our plain inverse.
        Rlgl.SetUniformMatrix(_mvpLocation, Matrix4x4.Transpose(world * viewProjection));
        if (!Matrix4x4.Invert(world, out var inverse))
        {
            inverse = Matrix4x4.Identity;
        }
        Rlgl.SetUniformMatrix(_normalLocation, inverse);
        var rgba = new Vector4(color.R, color.G, color.B, color.A);
        Rlgl.SetUniform(_colorLocation, &rgba, (int)ShaderUniformDataType.Vec4, 1);
        if (Rlgl.EnableVertexArray(gpu.VaoId))
        {
            Rlgl.DrawVertexArrayElements(0, gpu.TriangleCount * 3, null);
        }
    }

    public static Raylib_cs.Color ToNative(Rendering.Color color) => new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadShader(Shader);
    }
}
