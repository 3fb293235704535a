namespace Cordon.Engine.Rope;

/// <summary>
/// The contacts of one solver step, in the order they were found (possibly none). The solver reuses this object
/// every step: read it inside the contact handler and do not keep it.
/// </summary>
public sealed class RopeContactEvent
{
    private RopeContact[] _contacts = new RopeContact[512];

    public int Count { get; private set; }

    public RopeContact this[int index] => (uint)index < (uint)Count ? _contacts[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"the step has {Count} contacts");

    /// <summary>The step's contacts.</summary>
    public ReadOnlySpan<RopeContact> Contacts => _contacts.AsSpan(0, Count);

    internal void Clear() => Count = 0;

    internal void Add(in RopeContact contact)
    {
        if (Count == _contacts.Length)
        {
            Array.Resize(ref _contacts, _contacts.Length * 2);
        }
        _contacts[Count++] = contact;
    }
}
