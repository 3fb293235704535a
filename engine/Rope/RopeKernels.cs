using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Rope;

/// <summary>
/// The rope's per-particle substep work over <see cref="RopeLanes"/>, written once for any register width: each loop
/// runs whole registers and then the remaining particles one at a time through the same code at width one. Only
/// element-wise operations, each rounded on its own, so every width gives the same bits. World units and seconds.
/// </summary>
internal static class RopeKernels
{
    /// <summary>Gravity and damping on the free particles' velocities, then their positions; every previous position is set first.</summary>
    public static void Integrate(LaneWidth width, RopeLanes lanes, int count, float h, float dvX, float dvY, float dvZ, float keep)
    {
        switch (width)
        {
            case LaneWidth.Bits512:
                Integrate<Lanes512, Vector512<float>>(lanes, count, h, dvX, dvY, dvZ, keep);
                break;
            case LaneWidth.Bits256:
                Integrate<Lanes256, Vector256<float>>(lanes, count, h, dvX, dvY, dvZ, keep);
                break;
            case LaneWidth.Bits128:
                Integrate<Lanes128, Vector128<float>>(lanes, count, h, dvX, dvY, dvZ, keep);
                break;
            default:
                Integrate<ScalarLanes, float>(lanes, count, h, dvX, dvY, dvZ, keep);
                break;
        }
    }

    /// <summary>Velocities from the substep's motion: (position − previous) × <paramref name="inverseH"/>.</summary>
    public static void UpdateVelocities(LaneWidth width, RopeLanes lanes, int count, float inverseH)
    {
        switch (width)
        {
            case LaneWidth.Bits512:
                UpdateVelocities<Lanes512, Vector512<float>>(lanes, count, inverseH);
                break;
            case LaneWidth.Bits256:
                UpdateVelocities<Lanes256, Vector256<float>>(lanes, count, inverseH);
                break;
            case LaneWidth.Bits128:
                UpdateVelocities<Lanes128, Vector128<float>>(lanes, count, inverseH);
                break;
            default:
                UpdateVelocities<ScalarLanes, float>(lanes, count, inverseH);
                break;
        }
    }

    /// <summary>
    /// One phase of the distance pass: every segment of that parity (no two of which share a particle) moved
    /// <paramref name="weight"/> of the way back to its rest distance at once (1: all of it), its correction shared
    /// between its particles as <see cref="RopeLanes.NearShare"/> and
    /// <see cref="RopeLanes.FarShare"/> say.
    /// </summary>
    public static void SolvePhase(LaneWidth width, RopeLanes lanes, int count, int phase, float weight)
    {
        switch (width)
        {
            case LaneWidth.Bits512:
                SolvePhase<Lanes512, Vector512<float>>(lanes, count, phase, weight);
                break;
            case LaneWidth.Bits256:
                SolvePhase<Lanes256, Vector256<float>>(lanes, count, phase, weight);
                break;
            case LaneWidth.Bits128:
                SolvePhase<Lanes128, Vector128<float>>(lanes, count, phase, weight);
                break;
            default:
                SolvePhase<ScalarLanes, float>(lanes, count, phase, weight);
                break;
        }
    }

    /// <summary>
    /// The ground plane: free particles below <paramref name="floor"/> (the plane's height plus the rope's radius) are
    /// put on it; of that push only what undoes the substep's own fall counts as motion; Coulomb friction with
    /// <paramref name="friction"/> on their sliding, holding those it stops.
    /// </summary>
    public static void Ground(LaneWidth width, RopeLanes lanes, int count, float floor, float friction)
    {
        switch (width)
        {
            case LaneWidth.Bits512:
                Ground<Lanes512, Vector512<float>>(lanes, count, floor, friction);
                break;
            case LaneWidth.Bits256:
                Ground<Lanes256, Vector256<float>>(lanes, count, floor, friction);
                break;
            case LaneWidth.Bits128:
                Ground<Lanes128, Vector128<float>>(lanes, count, floor, friction);
                break;
            default:
                Ground<ScalarLanes, float>(lanes, count, floor, friction);
                break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Integrate<TL, TV>(RopeLanes lanes, int count, float h, float dvX, float dvY, float dvZ, float keep)
        where TL : struct, IFloatLanes<TV>
        where TV : struct
    {
        int i = 0;
        for (; i + TL.Count <= count; i += TL.Count)
        {
            IntegrateAt<TL, TV>(lanes, i, h, dvX, dvY, dvZ, keep);
        }
        for (; i < count; i++)
        {
            IntegrateAt<ScalarLanes, float>(lanes, i, h, dvX, dvY, dvZ, keep);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void IntegrateAt<TL, TV>(RopeLanes lanes, int i, float h, float dvX, float dvY, float dvZ, float keep)
        where TL : struct, IFloatLanes<TV>
        where TV : struct
    {
        var free = TL.GreaterThan(TL.Load(ref At(lanes.InverseMass, i)), TL.Splat(0f));
        var step = TL.Splat(h);
        var factor = TL.Splat(keep);
        IntegrateAxis<TL, TV>(ref At(lanes.X, i), ref At(lanes.PreviousX, i), ref At(lanes.VelocityX, i), free, TL.Splat(dvX), factor, step);
        IntegrateAxis<TL, TV>(ref At(lanes.Y, i), ref At(lanes.PreviousY, i), ref At(lanes.VelocityY, i), free, TL.Splat(dvY), factor, step);
        IntegrateAxis<TL, TV>(ref At(lanes.Z, i), ref At(lanes.PreviousZ, i), ref At(lanes.VelocityZ, i), free, TL.Splat(dvZ), factor, step);
        TL.Store(TL.Splat(0f), ref At(lanes.Held, i));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void IntegrateAxis<TL, TV>(ref float position, ref float previous, ref float velocity, TV free, TV dv, TV keep, TV h)
        where TL : struct, IFloatLanes<TV>
        where TV : struct
    {
        var p = TL.Load(ref position);
        var v = TL.Load(ref velocity);
        TL.Store(p, ref previous);
        var moved = TL.Multiply(TL.Add(v, dv), keep);
        TL.Store(TL.Select(free, moved, v), ref velocity);
        TL.Store(TL.Select(free, TL.Add(p, TL.Multiply(moved, h)), p), ref position);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void UpdateVelocities<TL, TV>(RopeLanes lanes, int count, float inverseH)
        where TL : struct, IFloatLanes<TV>
        where TV : struct
    {
        int i = 0;
        for (; i + TL.Count <= count; i += TL.Count)
        {
            VelocitiesAt<TL, TV>(lanes, i, inverseH);
        }
        for (; i < count; i++)
        {
            VelocitiesAt<ScalarLanes, float>(lanes, i, inverseH);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void VelocitiesAt<TL, TV>(RopeLanes lanes, int i, float inverseH)
        where TL : struct, IFloatLanes<TV>
        where TV : struct
    {
        var inverse = TL.Splat(inverseH);
        TL.Store(TL.Multiply(TL.Subtract(TL.Load(ref At(lanes.X, i)), TL.Load(ref At(lanes.PreviousX, i))), inverse), ref At(lanes.VelocityX, i));
        TL.Store(TL.Multiply(TL.Subtract(TL.Load(ref At(lanes.Y, i)), TL.Load(ref At(lanes.PreviousY, i))), inverse), ref At(lanes.VelocityY, i));
        TL.Store(TL.Multiply(TL.Subtract(TL.Load(ref At(lanes.Z, i)), TL.Load(ref At(lanes.PreviousZ, i))), inverse), ref At(lanes.VelocityZ, i));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SolvePhase<TL, TV>(RopeLanes lanes, int count, int phase, float weight)
        where TL : struct, IFloatLanes<TV>
        where TV : struct
    {
        var near = lanes.NearShare[phase];
        var far = lanes.FarShare[phase];
        lanes.FarCorrectionX[0] = 0f;
        lanes.FarCorrectionY[0] = 0f;
        lanes.FarCorrectionZ[0] = 0f;
        // Register i holds segments i.. and their near particles i..; each writes its far particles' corrections one
        // element on, where the next register (or the rest of this one) takes them after its own segments are read.
        int i = 0;
        for (; i + TL.Count <= count; i += TL.Count)
        {
            SolveAt<TL, TV>(lanes, near, far, i, weight);
        }
        for (; i < count; i++)
        {
            SolveAt<ScalarLanes, float>(lanes, near, far, i, weight);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SolveAt<TL, TV>(RopeLanes lanes, float[] nearShare, float[] farShare, int i, float weight)
        where TL : struct, IFloatLanes<TV>
        where TV : struct
    {
        var x = TL.Load(ref At(lanes.X, i));
        var y = TL.Load(ref At(lanes.Y, i));
        var z = TL.Load(ref At(lanes.Z, i));
        var dx = TL.Subtract(TL.Load(ref At(lanes.X, i + 1)), x);
        var dy = TL.Subtract(TL.Load(ref At(lanes.Y, i + 1)), y);
        var dz = TL.Subtract(TL.Load(ref At(lanes.Z, i + 1)), z);
        var length = TL.Sqrt(TL.Add(TL.Add(TL.Multiply(dx, dx), TL.Multiply(dy, dy)), TL.Multiply(dz, dz)));
        var scale = TL.Select(
            TL.LessThan(length, TL.Splat(1e-9f)),
            TL.Splat(0f),
            TL.Multiply(TL.Divide(TL.Subtract(length, TL.Load(ref At(lanes.Rest, i))), length), TL.Splat(weight)));
        var near = TL.Load(ref At(nearShare, i));
        var far = TL.Load(ref At(farShare, i));
        var cx = TL.Multiply(dx, scale);
        var cy = TL.Multiply(dy, scale);
        var cz = TL.Multiply(dz, scale);
        TL.Store(TL.Multiply(cx, far), ref At(lanes.FarCorrectionX, i + 1));
        TL.Store(TL.Multiply(cy, far), ref At(lanes.FarCorrectionY, i + 1));
        TL.Store(TL.Multiply(cz, far), ref At(lanes.FarCorrectionZ, i + 1));
        TL.Store(TL.Subtract(TL.Add(x, TL.Multiply(cx, near)), TL.Load(ref At(lanes.FarCorrectionX, i))), ref At(lanes.X, i));
        TL.Store(TL.Subtract(TL.Add(y, TL.Multiply(cy, near)), TL.Load(ref At(lanes.FarCorrectionY, i))), ref At(lanes.Y, i));
        TL.Store(TL.Subtract(TL.Add(z, TL.Multiply(cz, near)), TL.Load(ref At(lanes.FarCorrectionZ, i))), ref At(lanes.Z, i));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Ground<TL, TV>(RopeLanes lanes, int count, float floor, float friction)
        where TL : struct, IFloatLanes<TV>
        where TV : struct
    {
        int i = 0;
        for (; i + TL.Count <= count; i += TL.Count)
        {
            GroundAt<TL, TV>(lanes, i, floor, friction);
        }
        for (; i < count; i++)
        {
            GroundAt<ScalarLanes, float>(lanes, i, floor, friction);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void GroundAt<TL, TV>(RopeLanes lanes, int i, float floorHeight, float frictionCoefficient)
        where TL : struct, IFloatLanes<TV>
        where TV : struct
    {
        var zero = TL.Splat(0f);
        var floor = TL.Splat(floorHeight);
        var y = TL.Load(ref At(lanes.Y, i));
        var depth = TL.Subtract(floor, y);
        var below = TL.And(TL.GreaterThan(depth, zero), TL.GreaterThan(TL.Load(ref At(lanes.InverseMass, i)), zero));
        TL.Store(TL.Select(below, floor, y), ref At(lanes.Y, i));
        // Of the push, only what undoes this substep's own fall counts as motion: the rest lifts the previous position.
        var lastY = TL.Load(ref At(lanes.PreviousY, i));
        var fall = TL.Subtract(lastY, TL.Subtract(floor, depth));
        var inward = TL.Select(TL.GreaterThan(fall, zero), fall, zero);
        var excess = TL.Subtract(depth, inward);
        TL.Store(TL.Select(TL.And(below, TL.GreaterThan(excess, zero)), TL.Add(lastY, excess), lastY), ref At(lanes.PreviousY, i));
        var x = TL.Load(ref At(lanes.X, i));
        var z = TL.Load(ref At(lanes.Z, i));
        var slideX = TL.Subtract(x, TL.Load(ref At(lanes.PreviousX, i)));
        var slideZ = TL.Subtract(z, TL.Load(ref At(lanes.PreviousZ, i)));
        var sliding = TL.Sqrt(TL.Add(TL.Multiply(slideX, slideX), TL.Multiply(slideZ, slideZ)));
        var limit = TL.Multiply(TL.Splat(frictionCoefficient), depth);
        // Static friction takes the whole slide back (a share of exactly 1), sliding friction a part of it.
        var stops = TL.LessThanOrEqual(sliding, limit);
        var share = TL.Select(stops, TL.Splat(1f), TL.Divide(limit, sliding));
        TL.Store(TL.Select(below, TL.Subtract(x, TL.Multiply(slideX, share)), x), ref At(lanes.X, i));
        TL.Store(TL.Select(below, TL.Subtract(z, TL.Multiply(slideZ, share)), z), ref At(lanes.Z, i));
        var held = TL.Load(ref At(lanes.Held, i));
        TL.Store(TL.Select(TL.And(below, stops), TL.Splat(1f), held), ref At(lanes.Held, i));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref float At(float[] array, int index) => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(array), index);
}
