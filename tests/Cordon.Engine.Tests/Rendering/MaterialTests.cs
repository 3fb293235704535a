/*
 * Tests how a Material stores its render state and how ResolveBlend reads it back as a
 * SurfaceBlend. ApplyBlendMode writes float and integer properties, shader keywords and a render
 * queue; ResolveBlend combines these with fallbacks for what was never set. The last test turns to
 * MeshRenderer and the difference between its shared material and its own.
 */
using Cordon.Engine.Rendering;

namespace Cordon.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    /// <summary>
    /// In the opaque row the material's queue is -1, meaning none of its own, and ResolveBlend
    /// turns that into 2000. The other modes set a queue, which comes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(MaterialBlendMode.Opaque, 0f, 1, 0, 1, false, false, false, -1, 2000, false)]
    [InlineData(MaterialBlendMode.Cutout, 1f, 1, 0, 1, true, false, false, 2450, 2450, false)]
    [InlineData(MaterialBlendMode.Fade, 2f, 5, 10, 0, false, true, false, 3000, 3000, true)]
    [InlineData(MaterialBlendMode.Transparent, 3f, 1, 10, 0, false, false, true, 3000, 3000, true)]
    public void Each_blend_mode_writes_its_properties_keywords_and_queue_and_the_renderer_reads_them_back(
        MaterialBlendMode mode, float modeValue, int src, int dst, int zWrite, bool test, bool blend, bool premultiply, int queue, int drawnQueue, bool transparent)
    {
        var material = new Material();

        material.ApplyBlendMode(mode);

        Assert.Equal(modeValue, material.GetFloat("_Mode"));
        Assert.Equal((src, dst, zWrite), (material.GetInt("_SrcBlend"), material.GetInt("_DstBlend"), material.GetInt("_ZWrite")));
        Assert.Equal(test, material.IsKeywordEnabled(Material.AlphaTestKeyword));
        Assert.Equal(blend, material.IsKeywordEnabled(Material.AlphaBlendKeyword));
        Assert.Equal(premultiply, material.IsKeywordEnabled(Material.AlphaPremultiplyKeyword));
        Assert.Equal(queue, material.RenderQueue);
        var resolved = material.ResolveBlend();
        // No cutoff has been set here, so 0.5 is the fallback, and it is reported even by modes
        // that do not test alpha.
        Assert.Equal(new SurfaceBlend(src, dst, zWrite == 1, test, 0.5f, drawnQueue), resolved);
        Assert.Equal(transparent, resolved.IsTransparent);
    }

    [Fact]
    public void Fade_then_opaque_leaves_no_alpha_keyword_and_the_default_queue()
    {
        var material = new Material();
        // Fade leaves a keyword and queue 3000 behind, so the switch to Opaque has something to
        // undo.
        material.ApplyBlendMode(MaterialBlendMode.Fade);

        material.ApplyBlendMode(MaterialBlendMode.Opaque);

        Assert.Empty(material.Keywords);
        Assert.Equal(-1, material.RenderQueue);
        Assert.False(material.ResolveBlend().IsTransparent);
    }

    [Fact]
    public void An_unknown_blend_mode_changes_nothing()
    {
        var material = new Material();
        // Starting from Cutout makes a silent reset visible: had the unknown mode fallen back to
        // opaque, _Mode would be 0 and not 1.
        material.ApplyBlendMode(MaterialBlendMode.Cutout);

        material.ApplyBlendMode((MaterialBlendMode)7);

        Assert.Equal(1f, material.GetFloat("_Mode"));
        Assert.Equal(Material.AlphaTestQueue, material.RenderQueue);
    }

    /// <summary>
    /// Null leaves the property unset, and 7 lies outside the known values 0 to 2; both end up
    /// culling back faces.
    /// </summary>
    [Theory]
    [InlineData(null, SurfaceBlend.CullBack)]
    [InlineData(0f, SurfaceBlend.CullOff)]
    [InlineData(1f, SurfaceBlend.CullFront)]
    [InlineData(2f, SurfaceBlend.CullBack)]
    [InlineData(7f, SurfaceBlend.CullBack)]
    public void Back_faces_are_left_out_unless_the_cull_property_says_otherwise(float? cull, int expected)
    {
        var material = new Material();
        // The pattern tells null from 0, which is a real setting and turns culling off.
        if (cull is { } value)
        {
            material.SetFloat("_Cull", value);
        }

        Assert.Equal(expected, material.ResolveBlend().Cull);
    }

    [Fact]
    public void A_cut_out_material_uses_its_own_cutoff()
    {
        var material = new Material();
        material.ApplyBlendMode(MaterialBlendMode.Cutout);
        // The value differs from the fallback of 0.5, so the assertion shows that the property is
        // really read.
        material.SetFloat("_Cutoff", 0.3f);

        Assert.Equal(0.3f, material.ResolveBlend().Cutoff);
    }

    [Fact]
    public void A_renderers_own_material_is_made_once_and_leaves_the_shared_one_alone()
    {
        var shared = new Material("Rope") { Color = Color.Red };
        var runtime = RenderingFixture.Load(_ => { });
        var first = runtime.Scene.CreateObject("A").AddComponent<MeshRenderer>();
        var second = runtime.Scene.CreateObject("B").AddComponent<MeshRenderer>();
        first.SharedMaterial = shared;
        second.SharedMaterial = shared;

        // Reading Material is not a plain read: the first access makes a copy and puts it in this
        // renderer's SharedMaterial as well. Later reads return that copy, while the second
        // renderer still holds the shared one.
        var own = first.Material;
        own.Color = Color.Green;

        Assert.Same(own, first.Material);
        Assert.Same(own, first.SharedMaterial);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, second.SharedMaterial);
    }
}
