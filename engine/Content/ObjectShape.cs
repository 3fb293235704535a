namespace Cordon.Engine.Content;

/// <summary>
/// The fields of one JSON object in a content file, and how the messages name such an object (<see cref="Owner"/>,
/// for example "a wall"). Keys other than <see cref="Fields"/> (and <c>$schema</c> at a file's root) are refused.
/// </summary>
public sealed record ObjectShape(string Owner, IReadOnlyList<ContentField> Fields)
{
    /// <summary>The field named <paramref name="name"/>.</summary>
    /// <exception cref="KeyNotFoundException">The shape has no such field.</exception>
    public ContentField this[string name] => Fields.FirstOrDefault(f => f.Name == name) ?? throw new KeyNotFoundException($"{Owner} has no field '{name}'");
}
