using System.Numerics;
using System.Runtime.CompilerServices;

namespace Cordon.Engine.Rope;

/// <summary>
/// A rope's particles as the solver steps them: one array per axis for positions, previous positions and velocities,
/// plus the per-particle and per-segment numbers of the distance pass, so that the vector kernels read whole
/// registers. World units and seconds. Every array has room for the pool and one more element: the distance pass
/// reads one particle past the last, which <see cref="Load"/> sets to a copy of the last.
/// </summary>
internal sealed class RopeLanes
{
    public RopeLanes(int poolSize)
    {
        int n = poolSize + 1;
        X = new float[n];
        Y = new float[n];
        Z = new float[n];
        PreviousX = new float[n];
        PreviousY = new float[n];
        PreviousZ = new float[n];
        VelocityX = new float[n];
        VelocityY = new float[n];
        VelocityZ = new float[n];
        InverseMass = new float[n];
        Held = new float[n];
        Rest = new float[n];
        NearShare = [new float[n], new float[n]];
        FarShare = [new float[n], new float[n]];
        FarCorrectionX = new float[n + 1];
        FarCorrectionY = new float[n + 1];
        FarCorrectionZ = new float[n + 1];
    }

    public float[] X { get; }

    public float[] Y { get; }

    public float[] Z { get; }

    public float[] PreviousX { get; }

    public float[] PreviousY { get; }

    public float[] PreviousZ { get; }

    public float[] VelocityX { get; }

    public float[] VelocityY { get; }

    public float[] VelocityZ { get; }

    /// <summary>0 for an attached end, 1 for a free particle.</summary>
    public float[] InverseMass { get; }

    /// <summary>Non-zero where friction holds the particle in this substep.</summary>
    public float[] Held { get; }

    /// <summary>Rest distance of each segment (segment k joins particles k and k + 1).</summary>
    public float[] Rest { get; }

    /// <summary>
    /// Per pass phase (0: even segments, 1: odd ones), the share of a segment's correction its near particle takes;
    /// 0 for segments of the other phase, broken ones, ones between two attached ends, and past the last segment.
    /// </summary>
    public float[][] NearShare { get; }

    /// <summary>Per pass phase, the share of a segment's correction its far particle takes (see <see cref="NearShare"/>).</summary>
    public float[][] FarShare { get; }

    /// <summary>The distance pass's correction arriving at particle i as the far end of segment i − 1 (element 0 stays 0).</summary>
    public float[] FarCorrectionX { get; }

    public float[] FarCorrectionY { get; }

    public float[] FarCorrectionZ { get; }

    public Vector3 Position(int i) => new(X[i], Y[i], Z[i]);

    public Vector3 Previous(int i) => new(PreviousX[i], PreviousY[i], PreviousZ[i]);

    public void SetPosition(int i, Vector3 p)
    {
        X[i] = p.X;
        Y[i] = p.Y;
        Z[i] = p.Z;
    }

    public void SetPrevious(int i, Vector3 p)
    {
        PreviousX[i] = p.X;
        PreviousY[i] = p.Y;
        PreviousZ[i] = p.Z;
    }

    /// <summary>Takes the first <paramref name="count"/> particles and segments from the rope's arrays.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Load(int count, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> previous, ReadOnlySpan<Vector3> velocities,
        ReadOnlySpan<float> inverseMass, ReadOnlySpan<float> rest, ReadOnlySpan<bool> intact)
    {
        for (int i = 0; i < count; i++)
        {
            X[i] = positions[i].X;
            Y[i] = positions[i].Y;
            Z[i] = positions[i].Z;
            PreviousX[i] = previous[i].X;
            PreviousY[i] = previous[i].Y;
            PreviousZ[i] = previous[i].Z;
            VelocityX[i] = velocities[i].X;
            VelocityY[i] = velocities[i].Y;
            VelocityZ[i] = velocities[i].Z;
            InverseMass[i] = inverseMass[i];
        }
        // The particle past the last: a zero-length segment the pass leaves alone.
        X[count] = X[count - 1];
        Y[count] = Y[count - 1];
        Z[count] = Z[count - 1];
        int segments = count - 1;
        for (int k = 0; k < count; k++)
        {
            bool nearFree = k < count && inverseMass[k] > 0f;
            bool farFree = k < segments && inverseMass[k + 1] > 0f;
            bool active = k < segments && intact[k] && (nearFree || farFree);
            float farShare = !active ? 0f : !nearFree ? 1f : !farFree ? 0f : 0.5f;
            float nearShare = active ? 1f - farShare : 0f;
            int phase = k & 1;
            NearShare[phase][k] = nearShare;
            FarShare[phase][k] = farShare;
            NearShare[1 - phase][k] = 0f;
            FarShare[1 - phase][k] = 0f;
            Rest[k] = k < segments ? rest[k] : 0f;
        }
    }

    /// <summary>Writes the first <paramref name="count"/> particles back to the rope's arrays.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Store(int count, Span<Vector3> positions, Span<Vector3> previous, Span<Vector3> velocities)
    {
        for (int i = 0; i < count; i++)
        {
            positions[i] = new Vector3(X[i], Y[i], Z[i]);
            previous[i] = new Vector3(PreviousX[i], PreviousY[i], PreviousZ[i]);
            velocities[i] = new Vector3(VelocityX[i], VelocityY[i], VelocityZ[i]);
        }
    }
}
