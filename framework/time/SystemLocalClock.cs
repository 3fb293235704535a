using Cordon.Engine.Core;

namespace Template.Scripts.Time;

/// <summary>The platform's local clock.</summary>
public sealed class SystemLocalClock : ILocalClock
{
    /// <inheritdoc/>
    public DateTime Now => WallClock.LocalNow;
}
