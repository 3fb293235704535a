using System.Numerics;
using _Project.Scripts.Configs.SObjects;
using Cordon.Engine.Content;
using Cordon.Engine.Rendering;

namespace _Project.Scripts.Configs;

/// <summary>
/// Reads <see cref="GeneralConfigs"/> from a JSON object whose keys are the field names as they are spelled in the
/// class ("ElongationSrain" included). Missing fields keep their defaults. The configuration's own ranges are
/// <see cref="Format"/>: an unknown or repeated field, a value of the wrong type, one that is not finite or one
/// outside its range refuses the file with a <see cref="ContentFileException"/> listing every problem. Values inside
/// the ranges that cannot play well (a finale wait of minutes, a tear strain pair whose colours never show, colour
/// channels outside 0 to 1) are warned of in <see cref="Check"/>. Colours are arrays of four numbers: red, green,
/// blue, alpha.
/// </summary>
public static class GeneralConfigsFile
{
    /// <summary>Default file name inside the game's content folder.</summary>
    public const string FileName = "GeneralConfigs.json";

    /// <summary>Waits of the lost-level finale longer than this, seconds, are warned of: the player waits that long.</summary>
    public const float LongWait = 60f;

    private const float Unbounded = float.PositiveInfinity;

    private static readonly GeneralConfigs Defaults = new();

    /// <summary>Every field with its range (as the configuration authors it) and default.</summary>
    public static readonly ObjectShape Format = new("GeneralConfigs",
    [
        new NumberField(nameof(GeneralConfigs.MoveSpeed), 0f, Unbounded, "\"Character\": walking speed at full stick, units per second", Defaults.MoveSpeed),
        new NumberField(nameof(GeneralConfigs.RotationSpeed), 0f, Unbounded, "\"Character\": turning rate (fraction of the turn per second)", Defaults.RotationSpeed),
        new NumberField(nameof(GeneralConfigs.ElongationSpeed), 0f, Unbounded, "\"Rope\": paying-out rate", Defaults.ElongationSpeed),
        new NumberField(nameof(GeneralConfigs.ElongationSrain), 0.98f, 1.3f, "\"Rope\": strain above which the rope pays out", Defaults.ElongationSrain),
        new NumberField(nameof(GeneralConfigs.ShorteningSpeed), 0f, Unbounded, "\"Rope\": reeling-in rate, units per second", Defaults.ShorteningSpeed),
        new NumberField(nameof(GeneralConfigs.ShorteningSrain), 0.98f, 1.3f, "\"Rope\": strain below which the rope reels in", Defaults.ShorteningSrain),
        new NumberField(nameof(GeneralConfigs.MinTearStrain), 1.1f, 3f, "\"Rope\": strain above which the colour blends towards MaxStrainColor", Defaults.MinTearStrain),
        new NumberField(nameof(GeneralConfigs.MaxTearStrain), 1.1f, 3f, "\"Rope\": strain at which the rope tears", Defaults.MaxTearStrain),
        new VectorField(nameof(GeneralConfigs.MinStrainColor), 4, float.MinValue, float.MaxValue, "\"Rope\": the rope's colour at the start [red, green, blue, alpha], each 0 to 1") { Required = false },
        new VectorField(nameof(GeneralConfigs.MaxStrainColor), 4, float.MinValue, float.MaxValue, "\"Rope\": the rope's colour at the tear [red, green, blue, alpha], each 0 to 1") { Required = false },
        new NumberField(nameof(GeneralConfigs.FinalCameraTime), 0f, Unbounded, "\"Camera\": seconds of the finale's flight, and from its start to the photo", Defaults.FinalCameraTime),
        new NumberField(nameof(GeneralConfigs.FinalCameraSize), 0f, Unbounded, "\"Camera\": orthographic size the camera zooms to in the finale", Defaults.FinalCameraSize),
        new NumberField(nameof(GeneralConfigs.GazetaShowTime), 0f, Unbounded, "\"Camera\": seconds from the photo to the loss screen", Defaults.GazetaShowTime),
    ]);

    /// <summary>Reads the file at <paramref name="path"/>; problems name it by <paramref name="displayName"/> (default: the path).</summary>
    /// <exception cref="ContentFileException">The file cannot be read or is refused.</exception>
    public static GeneralConfigs Load(string path, string? displayName = null)
    {
        string name = displayName ?? path;
        return Parse(ContentFile.ReadText(path, name), name);
    }

    /// <summary>Parses <paramref name="json"/>; <paramref name="file"/> names the source in errors.</summary>
    /// <exception cref="ContentFileException">The text is refused.</exception>
    public static GeneralConfigs Parse(string json, string file) => Check(json, file).Configs;

    /// <summary>Parses <paramref name="json"/> and also returns the warnings (values that cannot play well).</summary>
    /// <exception cref="ContentFileException">The text is refused.</exception>
    public static (GeneralConfigs Configs, IReadOnlyList<ContentProblem> Warnings) Check(string json, string file)
    {
        var problems = new ProblemList(file);
        var configs = new GeneralConfigs();
        using (var document = ContentFile.Parse(json, file))
        {
            var r = new JsonObjectReader(document.RootElement, "", problems);
            if (r.IsObject)
            {
                configs.MoveSpeed = r.Number(Number(nameof(GeneralConfigs.MoveSpeed)));
                configs.RotationSpeed = r.Number(Number(nameof(GeneralConfigs.RotationSpeed)));
                configs.ElongationSpeed = r.Number(Number(nameof(GeneralConfigs.ElongationSpeed)));
                configs.ElongationSrain = r.Number(Number(nameof(GeneralConfigs.ElongationSrain)));
                configs.ShorteningSpeed = r.Number(Number(nameof(GeneralConfigs.ShorteningSpeed)));
                configs.ShorteningSrain = r.Number(Number(nameof(GeneralConfigs.ShorteningSrain)));
                configs.MinTearStrain = r.Number(Number(nameof(GeneralConfigs.MinTearStrain)));
                configs.MaxTearStrain = r.Number(Number(nameof(GeneralConfigs.MaxTearStrain)));
                configs.MinStrainColor = Colour(r, nameof(GeneralConfigs.MinStrainColor), configs.MinStrainColor);
                configs.MaxStrainColor = Colour(r, nameof(GeneralConfigs.MaxStrainColor), configs.MaxStrainColor);
                configs.FinalCameraTime = r.Number(Number(nameof(GeneralConfigs.FinalCameraTime)));
                configs.FinalCameraSize = r.Number(Number(nameof(GeneralConfigs.FinalCameraSize)));
                configs.GazetaShowTime = r.Number(Number(nameof(GeneralConfigs.GazetaShowTime)));
                r.RefuseUnknown(Format);
            }
        }
        problems.ThrowIfRefused();
        Warn(configs, problems);
        return (configs, problems.Items.Where(p => p.IsWarning).ToList());
    }

    private static NumberField Number(string name) => (NumberField)Format[name];

    private static Color Colour(JsonObjectReader r, string name, Color fallback)
    {
        var value = r.Quad((VectorField)Format[name], new Vector4(fallback.R, fallback.G, fallback.B, fallback.A));
        return new Color(value.X, value.Y, value.Z, value.W);
    }

    // Values the ranges allow that the player would meet as a fault.
    private static void Warn(GeneralConfigs c, ProblemList problems)
    {
        string F(float v) => ContentField.Format(v);
        if (c.MoveSpeed == 0f)
        {
            problems.Warn(nameof(c.MoveSpeed), "is 0: the policeman cannot walk, so no level can be won");
        }
        if (c.RotationSpeed == 0f)
        {
            problems.Warn(nameof(c.RotationSpeed), "is 0: the policeman never turns to face the way he walks");
        }
        if (c.ElongationSpeed == 0f)
        {
            problems.Warn(nameof(c.ElongationSpeed), "is 0: the rope never pays out beyond its rest length");
        }
        if (c.MaxTearStrain <= c.ElongationSrain)
        {
            problems.Warn(nameof(c.MaxTearStrain), $"is {F(c.MaxTearStrain)}, not above ElongationSrain {F(c.ElongationSrain)}: the rope tears before it pays out");
        }
        if (c.MinTearStrain >= c.MaxTearStrain)
        {
            problems.Warn(nameof(c.MinTearStrain), $"is {F(c.MinTearStrain)}, not below MaxTearStrain {F(c.MaxTearStrain)}: the rope tears before its colour turns towards MaxStrainColor");
        }
        foreach (var (name, wait) in new[] { (nameof(c.FinalCameraTime), c.FinalCameraTime), (nameof(c.GazetaShowTime), c.GazetaShowTime) })
        {
            if (wait > LongWait)
            {
                problems.Warn(name, $"is {F(wait)}: a lost level waits {Duration(wait)} before the loss screen");
            }
        }
        if (c.FinalCameraSize == 0f)
        {
            problems.Warn(nameof(c.FinalCameraSize), "is 0: the finale zooms in until nothing is seen");
        }
        foreach (var (name, colour) in new[] { (nameof(c.MinStrainColor), c.MinStrainColor), (nameof(c.MaxStrainColor), c.MaxStrainColor) })
        {
            ReadOnlySpan<float> channels = [colour.R, colour.G, colour.B, colour.A];
            for (int i = 0; i < channels.Length; i++)
            {
                if (channels[i] is < 0f or > 1f)
                {
                    problems.Warn($"{name}[{i}]", $"is {F(channels[i])}: a colour channel runs from 0 to 1 and is drawn clamped to it");
                }
            }
        }
    }

    private static string Duration(float seconds) => seconds switch
    {
        < 3600f => $"{F0(seconds / 60f)} minutes",
        < 86400f * 365f => $"{F0(seconds / 3600f)} hours",
        _ => "longer than anyone plays",
    };

    private static string F0(float value) => value.ToString("0.#", global::System.Globalization.CultureInfo.InvariantCulture);
}
