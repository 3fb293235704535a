namespace Cordon.Framework.Tests.DI;

/// <summary>An ordered record of what the fixture components did.</summary>
internal sealed class Journal
{
    private readonly List<string> _entries = [];

    public IReadOnlyList<string> Entries => _entries;

    public void Write(string entry) => _entries.Add(entry);

    public int Count(string entry) => _entries.Count(e => e == entry);

    public int IndexOf(string entry) => _entries.IndexOf(entry);
}
