using _Project.Scripts.Configs;
using _Project.Scripts.Content.Templates;
using Cordon.Engine.Rendering;
using Cordon.Game.Tests.Playthrough;
using Xunit.Abstractions;

namespace Cordon.Game.Tests.Rope;

/// <summary>
/// The rope's calm colour, its warning colour and the strain knot, seen with each common colour-vision deficiency
/// (full protanopia, deuteranopia and tritanopia, simulated with the matrices of Machado, Oliveira and Fernandes 2009
/// on linear RGB): each pair the player must tell apart keeps a luminance contrast ratio (WCAG) that does not rest on
/// hue alone. The figures are written to the test output.
/// </summary>
public class StrainColourVisionTests(ITestOutputHelper output)
{
    private static readonly Dictionary<string, float[]> Deficiencies = new()
    {
        ["normal"] = [1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f],
        ["protanopia"] = [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f],
        ["deuteranopia"] = [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f],
        ["tritanopia"] = [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f],
    };

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float Luminance(Color colour, float[] m)
    {
        float r = Linear(colour.R), g = Linear(colour.G), b = Linear(colour.B);
        float sr = Math.Clamp((m[0] * r) + (m[1] * g) + (m[2] * b), 0f, 1f);
        float sg = Math.Clamp((m[3] * r) + (m[4] * g) + (m[5] * b), 0f, 1f);
        float sb = Math.Clamp((m[6] * r) + (m[7] * g) + (m[8] * b), 0f, 1f);
        return (0.2126f * sr) + (0.7152f * sg) + (0.0722f * sb);
    }

    private static float Contrast(float a, float b) => (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);

    [Fact]
    public void Calm_rope_warning_rope_and_strain_knot_stay_apart_in_every_common_colour_vision()
    {
        var configs = GeneralConfigsFile.Load(Path.Combine(LevelRun.ContentFolder, GeneralConfigsFile.FileName));
        var knot = new Color(1f, 1f, 1f);
        var disc = new Color(0.05f, 0.05f, 0.06f);
        foreach (var (name, m) in Deficiencies)
        {
            float street = Luminance(StreetTemplates.Asphalt, m);
            float calm = Luminance(configs.MinStrainColor, m);
            float warning = Luminance(configs.MaxStrainColor, m);
            float mark = Luminance(knot, m);
            float calmWarning = Contrast(calm, warning);
            float calmStreet = Contrast(calm, street);
            float markWarning = Contrast(mark, warning);
            float markStreet = Contrast(mark, street);
            float markDisc = Contrast(mark, Luminance(disc, m));
            output.WriteLine($"{name}: calm/warning {calmWarning:0.00}, calm/street {calmStreet:0.00}, knot/warning {markWarning:0.00}, knot/street {markStreet:0.00}, knot/disc {markDisc:0.00}");
            // The rope reads on the street; the warning differs from the calm rope in lightness, not only hue; the
            // knot stands out from the red rope it sits on and from the street.
            Assert.True(calmStreet >= 3f, $"{name}: calm rope on the street {calmStreet:0.00}");
            Assert.True(calmWarning >= 2f, $"{name}: calm against warning rope {calmWarning:0.00}");
            Assert.True(markWarning >= 3f, $"{name}: knot on the warning rope {markWarning:0.00}");
            Assert.True(markStreet >= 3f, $"{name}: knot on the street {markStreet:0.00}");
            Assert.True(markDisc >= 10f, $"{name}: knot on its disc {markDisc:0.00}");
        }
    }
}
