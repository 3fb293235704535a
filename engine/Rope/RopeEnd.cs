namespace Cordon.Engine.Rope;

/// <summary>One of the two ends of a rope: the start is particle 0, the end the last particle.</summary>
public enum RopeEnd
{
    Start = 0,
    End = 1,
}
