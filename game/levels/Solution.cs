using System.Numerics;
using Cordon.Engine.Content;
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

    /// <summary>The most segments a solution may hold (a recorded run at 50 frames a second for ten minutes).</summary>
    public const int MaxSegments = 30000;

    /// <summary>The fields of a stick segment.</summary>
    public static readonly ObjectShape SegmentFormat = new("a segment",
    [
        new NumberField("seconds", 0f, 600f, "seconds of game time the stick is held so"),
        new VectorField("stick", 2, -1f, 1f, "the stick [horizontal, vertical], each -1 to 1 and no longer than 1; [0, 0] stands still"),
    ]);

    /// <summary>The fields of a solution file, read by <see cref="Parse"/> and written as its JSON Schema.</summary>
    public static readonly ObjectShape Format = new("a solution",
    [
        new ArrayField("segments", new ObjectField("", SegmentFormat, "a segment"), 0, MaxSegments, "the stick segments played one after the other from the level start"),
    ]);

    /// <summary>Reads a solution file; problems name <paramref name="displayName"/> (default: the path).</summary>
    /// <exception cref="ContentFileException">The file cannot be read or is not a valid solution.</exception>
    public static Solution Load(string path, string? displayName = null)
    {
        string name = displayName ?? path;
        return Parse(ContentFile.ReadText(path, name), name);
    }

    /// <summary>Parses <paramref name="json"/>; <paramref name="file"/> names the source in the problems.</summary>
    /// <exception cref="ContentFileException">The text is not a valid solution.</exception>
    public static Solution Parse(string json, string file)
    {
        var problems = new ProblemList(file);
        var segments = new List<SolutionSegment>();
        using (var document = ContentFile.Parse(json, file))
        {
            var r = new JsonObjectReader(document.RootElement, "", problems);
            var seconds = (NumberField)SegmentFormat["seconds"];
            var stickField = (VectorField)SegmentFormat["stick"];
            foreach (var (element, path) in r.Array((ArrayField)Format["segments"]))
            {
                var s = new JsonObjectReader(element, path, problems);
                if (!s.IsObject)
                {
                    continue;
                }
                float time = s.Number(seconds);
                var stick = s.Pair(stickField);
                if (StableMath.LengthSquared(stick) > 1.0001f)
                {
                    problems.Add(s.FieldPath("stick"), "is longer than 1: the stick cannot be deflected that far");
                }
                s.RefuseUnknown(SegmentFormat);
                segments.Add(new SolutionSegment(time, stick));
            }
            r.RefuseUnknown(Format);
        }
        problems.ThrowIfRefused();
        return new Solution(segments);
    }
}
