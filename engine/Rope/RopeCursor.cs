using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Rope;

/// <summary>
/// Changes a rope's rest length by adding or removing particles near one of its ends: at the segment
/// <see cref="Margin"/> particles in from <see cref="End"/>. New particles are placed on that segment's current
/// line, so a length change never makes the rope lurch. Sits on the rope's object beside its <see cref="RopeActor"/>.
/// </summary>
public sealed class RopeCursor : Component
{
    /// <summary>The end near which particles are added and removed.</summary>
    public RopeEnd End { get; set; } = RopeEnd.Start;

    /// <summary>Particles between that end and the cursor's segment; 0 is the segment next to the end particle.</summary>
    public int Margin { get; set; }

    /// <summary>The rope the cursor changes (the actor on its object).</summary>
    public RopeActor? Actor => GetComponent<RopeActor>();

    /// <summary>
    /// Sets the rope's rest length to <paramref name="restLength"/> world units, limited to 0 up to
    /// (pool size − 1) × spacing, by adding or removing particles at the cursor. A broken cursor segment changes nothing.
    /// Returns the rest length reached.
    /// </summary>
    public float ChangeLength(float restLength)
    {
        var actor = Actor ?? throw new InvalidOperationException($"length cursor on '{SceneObject.Name}' has no rope actor on its object");
        if (!float.IsFinite(restLength))
        {
            throw new ArgumentOutOfRangeException(nameof(restLength), restLength, $"rope '{SceneObject.Name}': a rest length must be a finite number of world units");
        }
        if (actor.ParticleCount < 2)
        {
            return actor.RestLength;
        }
        int segment = actor.CursorSegment(End, Margin);
        actor.ChangeLengthAt(segment, End == RopeEnd.Start, restLength);
        return actor.RestLength;
    }
}
