using Template.Scripts.Time;

namespace Cordon.Framework.Tests.Time;

/// <summary>A local clock the test sets.</summary>
internal sealed class ManualClock(DateTime now) : ILocalClock
{
    public DateTime Now { get; set; } = now;

    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);
}
