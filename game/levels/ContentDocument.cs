using System.Text.Json;
using _Project.Scripts.Configs;

namespace _Project.Scripts.Levels;

/// <summary>Reading a content file as JSON, with failures refused as <see cref="LevelFileException"/> naming the file.</summary>
internal static class ContentDocument
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The text of the file at <paramref name="path"/>; <paramref name="name"/> names it in the refusal.</summary>
    public static string ReadText(string path, string name)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(name, [new ContentException(name, "", $"cannot be read ({failure.Message})")]);
        }
    }

    /// <summary>The JSON document in <paramref name="json"/> (comments and trailing commas allowed).</summary>
    public static JsonDocument Parse(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException failure)
        {
            throw new LevelFileException(file, [new ContentException(file, "", $"is not valid JSON ({failure.Message})")]);
        }
    }
}
