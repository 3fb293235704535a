using System.Numerics;
using Raylib_cs;

namespace Cordon.Engine.Raylib;

/// <summary>
/// Our shader for meshes: a key and a fill directional light over a sky-to-ground ambient (Lambert), the material colour times the vertex
/// colour, and an alpha cut-off for cut-out materials. Lighting is worked out in world space.
/// <para>
/// It also bends meshes whose material carries the bending properties, in the mesh's own space around the point
/// "_Center": with "_Direction" every vertex moves along that direction by "_Power" × its squared horizontal
/// (x, z) distance from the centre; with "_Offset" instead, vertices farther than "_Offset" from the centre sink by
/// "_Power" × the square of the distance beyond it — the curved-world look of a round street.
/// </para>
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
        uniform int bendMode;
        uniform vec3 bendCenter;
        uniform vec3 bendDirection;
        uniform float bendPower;
        uniform float bendOffset;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec3 position = vertexPosition;
            if (bendMode != 0)
            {
                float distance = length(position.xz - bendCenter.xz);
                if (bendMode == 1)
                {
                    position += bendDirection * (bendPower * distance * distance);
                }
                else
                {
                    float beyond = max(distance - bendOffset, 0.0);
                    position.y -= bendPower * beyond * beyond;
                }
            }
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(position, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 fillDirection;
        uniform vec3 fillColor;
        uniform vec3 ambientColor;
        uniform vec3 groundAmbientColor;
        uniform float alphaCutoff;
        uniform float unlit;
        uniform int testLayerDepth;
        uniform sampler2D layerDepth;
        out vec4 finalColor;
        void main()
        {
            // Hidden behind the static layer's geometry, whose depth is not in the target's depth buffer.
            if (testLayerDepth != 0 && gl_FragCoord.z > texelFetch(layerDepth, ivec2(gl_FragCoord.xy), 0).r) discard;
            vec4 baseColor = colDiffuse * fragColor;
            if (baseColor.a < alphaCutoff) discard;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            float fill = max(dot(n, -fillDirection), 0.0);
            vec3 ambient = mix(groundAmbientColor, ambientColor, n.y * 0.5 + 0.5);
            vec3 lit = baseColor.rgb * (ambient + lightColor * diffuse + fillColor * fill);
            finalColor = vec4(mix(lit, baseColor.rgb, unlit), baseColor.a);
        }
        """;

    private readonly int _lightDirectionLocation;
    private readonly int _lightColorLocation;
    private readonly int _ambientLocation;
    private readonly int _fillDirectionLocation;
    private readonly int _fillColorLocation;
    private readonly int _groundAmbientLocation;
    private readonly int _cutoffLocation;
    private readonly int _mvpLocation;
    private readonly int _normalLocation;
    private readonly int _colorLocation;
    private readonly int _unlitLocation;
    private readonly int _bendModeLocation;
    private readonly int _bendCenterLocation;
    private readonly int _bendDirectionLocation;
    private readonly int _bendPowerLocation;
    private readonly int _bendOffsetLocation;
    private readonly int _testLayerDepthLocation;
    private readonly int _layerDepthLocation;
    private int _testLayerDepth = -1;
    private int _bendMode = -1;
    private bool _normalIsIdentity;
    private Vector4 _color = new(float.NaN);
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
        _fillDirectionLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "fillDirection");
        _fillColorLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "fillColor");
        _groundAmbientLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "groundAmbientColor");
        _cutoffLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "alphaCutoff");
        _mvpLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "mvp");
        _normalLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "matNormal");
        _colorLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "colDiffuse");
        _unlitLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "unlit");
        _bendModeLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "bendMode");
        _bendCenterLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "bendCenter");
        _bendDirectionLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "bendDirection");
        _bendPowerLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "bendPower");
        _bendOffsetLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "bendOffset");
        _testLayerDepthLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "testLayerDepth");
        _layerDepthLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "layerDepth");
        Rlgl.EnableShader(Shader.Id);
        SetCutoff(-1f);
        SetUnlit(false);
        int slot = LayerDepthSlot;
        Rlgl.SetUniform(_layerDepthLocation, &slot, (int)ShaderUniformDataType.Int, 1);
        SetLayerDepthTest(false);
        Rlgl.DisableShader();
    }

    public Shader Shader { get; }

    /// <summary>The world's light (directions are the way the light travels, world space; colours linear 0–1).</summary>
    public void SetLight(Cordon.Engine.Rendering.Lighting lighting)
    {
        Raylib_cs.Raylib.SetShaderValue(Shader, _lightDirectionLocation, Vector3.Normalize(lighting.KeyDirection), ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _lightColorLocation, lighting.KeyColor, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _fillDirectionLocation, Vector3.Normalize(lighting.FillDirection), ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _fillColorLocation, lighting.FillColor, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _ambientLocation, lighting.SkyAmbient, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _groundAmbientLocation, lighting.GroundAmbient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Makes this shader the one drawing; the light must have been set before.</summary>
    public void Begin() => Rlgl.EnableShader(Shader.Id);

    /// <summary>Stops drawing with this shader.</summary>
    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>The texture unit a static layer's depth is bound to while <see cref="SetLayerDepthTest"/> is on.</summary>
    public const int LayerDepthSlot = 1;

    /// <summary>
    /// On: fragments behind the depth bound to <see cref="LayerDepthSlot"/> (a static layer's, of the target's size) are
    /// dropped, as the depth test would drop them had the layer's depth been copied into the target. Between
    /// <see cref="Begin"/> and <see cref="End"/>.
    /// </summary>
    public void SetLayerDepthTest(bool on)
    {
        int value = on ? 1 : 0;
        if (value == _testLayerDepth)
        {
            return;
        }
        _testLayerDepth = value;
        Rlgl.SetUniform(_testLayerDepthLocation, &value, (int)ShaderUniformDataType.Int, 1);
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
    /// Sets the bending from <paramref name="material"/>'s "_Center", "_Power" and either "_Direction" or "_Offset";
    /// a material without "_Center" and "_Power" is not bent. Between <see cref="Begin"/> and <see cref="End"/>.
    /// </summary>
    public void SetBend(Rendering.Material material)
    {
        int mode = BendMode(material);
        if (mode != _bendMode)
        {
            _bendMode = mode;
            Rlgl.SetUniform(_bendModeLocation, &mode, (int)ShaderUniformDataType.Int, 1);
        }
        if (mode == 0)
        {
            return;
        }
        var center = material.GetVector(CenterProperty);
        var direction = material.GetVector(DirectionProperty);
        float power = material.GetFloat(PowerProperty);
        float offset = material.GetFloat(OffsetProperty);
        Rlgl.SetUniform(_bendCenterLocation, &center, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_bendDirectionLocation, &direction, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_bendPowerLocation, &power, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(_bendOffsetLocation, &offset, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>
    /// True when this shader takes nothing from <paramref name="material"/> but its colour and shader name (the blend
    /// comes with the draw item): such materials can be drawn from vertex colours by a batch.
    /// </summary>
    public static bool ReadsOnlyColour(Rendering.Material material) => BendMode(material) == 0;

    // 0: not bent; 1: along "_Direction"; 2: sunk beyond "_Offset".
    private static int BendMode(Rendering.Material material)
    {
        if (!material.HasProperty(CenterProperty) || !material.HasProperty(PowerProperty))
        {
            return 0;
        }
        return material.HasProperty(OffsetProperty) ? 2 : material.HasProperty(DirectionProperty) ? 1 : 0;
    }

    private const string CenterProperty = "_Center";
    private const string DirectionProperty = "_Direction";
    private const string PowerProperty = "_Power";
    private const string OffsetProperty = "_Offset";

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
        // Merged meshes come in world space: their normal matrix is the identity, set once for a run of them.
        bool identity = world.IsIdentity;
        if (!identity || !_normalIsIdentity)
        {
            if (identity || !Matrix4x4.Invert(world, out var inverse))
            {
                inverse = Matrix4x4.Identity;
            }
            Rlgl.SetUniformMatrix(_normalLocation, inverse);
            _normalIsIdentity = identity;
        }
        var rgba = new Vector4(color.R, color.G, color.B, color.A);
        if (rgba != _color)
        {
            _color = rgba;
            Rlgl.SetUniform(_colorLocation, &rgba, (int)ShaderUniformDataType.Vec4, 1);
        }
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
