using System.Numerics;
using Cordon.Engine.Mathematics;

namespace _Project.Scripts.Levels;

/// <summary>One stretch of a scripted run: the stick held at <see cref="Stick"/> (horizontal, vertical; each in [-1, 1]) for <see cref="Seconds"/> of game time.</summary>
public readonly record struct SolutionSegment(float Seconds, Vector2 Stick);

/// <summary>
/// A scripted run of a level: stick segments played one after the other from the level start, then the stick at
/// rest. File format (content/README.md): <c>{ "segments": [ { "seconds": 1.5, "stick": [1, 0] }, … ] }</c>.
/// </summary>
public sealed record Solution(IReadOnlyList<SolutionSegment> Segments)
{
    /// <summary>Seconds from the level start to the end of the last segment.</summary>
    public float Duration => Segments.Sum(s => s.Seconds);

    /// <summary>The stick at <paramref name="time"/> seconds after the level start; at rest after the last segment.</summary>
    public Vector2 StickAt(float time)
    {
        float end = 0f;
        foreach (var segment in Segments)
        {
            end += segment.Seconds;
            if (time < end)
            {
                return segment.Stick;
            }
        }
        return Vector2.Zero;
    }

    /// <summary>Reads a solution file; problems name <paramref name="displayName"/> (default: the path).</summary>
    /// <exception cref="LevelFileException">The file cannot be read or is not a valid solution.</exception>
    public static Solution Load(string path, string? displayName = null)
    {
        string name = displayName ?? path;
        return Parse(ContentDocument.ReadText(path, name), name);
    }

    /// <summary>Parses <paramref name="json"/>; <paramref name="file"/> names the source in the problems.</summary>
    /// <exception cref="LevelFileException">The text is not a valid solution.</exception>
    public static Solution Parse(string json, string file)
    {
        var problems = new ProblemList(file);
        var document = ContentDocument.Parse(json, file);
        var segments = new List<SolutionSegment>();
        using (document)
        {
            var r = new JsonObjectReader(document.RootElement, "", problems);
            foreach (var (element, path) in r.Array("segments", true))
            {
                var s = new JsonObjectReader(element, path, problems);
                float seconds = s.Number("seconds", 0f, 600f);
                var stick = s.Pair("stick", -1f, 1f);
                if (StableMath.LengthSquared(stick) > 1.0001f)
                {
                    problems.Add(s.FieldPath("stick"), "is longer than 1: the stick cannot be deflected that far");
                }
                s.RefuseUnknown("a segment");
                segments.Add(new SolutionSegment(seconds, stick));
            }
            r.RefuseUnknown("a solution");
        }
        if (problems.Count > 0)
        {
            throw new LevelFileException(file, problems.Items);
        }
        return new Solution(segments);
    }
}
