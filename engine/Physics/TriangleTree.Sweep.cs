using System.Numerics;
using System.Runtime.CompilerServices;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Physics;

/// <summary>
/// Receives the triangles a <see cref="TriangleTree"/> sweep finds, nearer boxes first; returning false ends the
/// sweep. Implemented by structs, with every member written out (a default member would box the struct).
/// </summary>
internal interface ISweepVisitor
{
    /// <summary>Travel beyond which nothing more is wanted (world units along the unit direction); shrinks as hits are found.</summary>
    float Reach { get; }

    bool Visit(int triangle);
}

// A sweep: a point moving along a ray against the boxes grown by the moving shape's radius.
internal sealed partial class TriangleTree
{
    // The reciprocal taken for a direction component of (almost) zero: the slab of that axis then spans every travel
    // when the origin lies within it and lies beyond any reach otherwise, without the NaN that 0 · ∞ would give.
    private const float FlatReciprocal = 1e30f;

    /// <summary>
    /// Visits, each once and until the visitor returns false, every triangle whose box comes within
    /// <paramref name="inflate"/> of the ray from <paramref name="origin"/> along unit <paramref name="dir"/> over travel
    /// [0, reach] (the visitor's <see cref="ISweepVisitor.Reach"/>, read again before every box), and only triangles
    /// whose box's ball (its centre and half diagonal) does. A node is entered when the ray meets both its box grown by
    /// <paramref name="inflate"/> and that box's ball grown as much; children are walked nearer entry first, so that a
    /// visitor shrinking its reach on a hit skips what lies behind. A box with a NaN corner is entered. The caller grows
    /// <paramref name="inflate"/> by a margin beyond the moving shape's radius, so that rounding in these tests never
    /// drops a triangle the exact test would meet.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Sweep<TVisitor>(Vector3 origin, Vector3 dir, float inflate, ref TVisitor visitor) where TVisitor : struct, ISweepVisitor
    {
        if (_nodeCount == 0)
        {
            return;
        }
        var inverse = new Vector3(Reciprocal(dir.X), Reciprocal(dir.Y), Reciprocal(dir.Z));
        var grow = new Vector3(inflate);
        Vector3 low = origin + grow;
        Vector3 high = origin - grow;
        var nodes = _nodes;
        var order = _order;
        var boxMin = _boxMin;
        var boxMax = _boxMax;
        Span<int> stack = stackalloc int[64];
        Span<float> entries = stackalloc float[64];
        int top = 0;
        if (!Slab(nodes[0].Min, nodes[0].Max, low, high, inverse, visitor.Reach, out float rootEntry))
        {
            return;
        }
        stack[0] = 0;
        entries[0] = rootEntry;
        top = 1;
        while (top > 0)
        {
            top--;
            int current = stack[top];
            // The reach may have shrunk since the node was pushed.
            if (entries[top] > visitor.Reach)
            {
                continue;
            }
            ref Node node = ref nodes[current];
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    if (BallMeets(boxMin[i], boxMax[i], origin, dir, inflate, visitor.Reach) && !visitor.Visit(order[i]))
                    {
                        return;
                    }
                }
                continue;
            }
            int left = current + 1;
            int right = node.Start;
            float reach = visitor.Reach;
            // The slabs, then the ball around the box: tighter for a small box met near its corner.
            bool meetsLeft = Slab(nodes[left].Min, nodes[left].Max, low, high, inverse, reach, out float leftEntry)
                && BallMeets(nodes[left].Min, nodes[left].Max, origin, dir, inflate, reach);
            bool meetsRight = Slab(nodes[right].Min, nodes[right].Max, low, high, inverse, reach, out float rightEntry)
                && BallMeets(nodes[right].Min, nodes[right].Max, origin, dir, inflate, reach);
            // The stack pops the last pushed first: the farther child goes in first. A NaN entry sorts as the nearer.
            if (meetsLeft && meetsRight && leftEntry < rightEntry)
            {
                (left, right) = (right, left);
                (leftEntry, rightEntry) = (rightEntry, leftEntry);
                (meetsLeft, meetsRight) = (meetsRight, meetsLeft);
            }
            if (meetsLeft)
            {
                stack[top] = left;
                entries[top] = leftEntry;
                top++;
            }
            if (meetsRight)
            {
                stack[top] = right;
                entries[top] = rightEntry;
                top++;
            }
        }
    }

    private static float Reciprocal(float d) => MathF.Abs(d) < 1e-20f ? FlatReciprocal : 1f / d;

    /// <summary>
    /// Whether the ray's travel [0, reach] passes within <paramref name="inflate"/> of the ball around the box [min, max]
    /// (its centre and half diagonal): for a triangle's small box, a tighter test than the box's slabs. A NaN counts as
    /// a meeting.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool BallMeets(Vector3 min, Vector3 max, Vector3 origin, Vector3 dir, float inflate, float reach)
    {
        Vector3 centre = (min + max) * 0.5f;
        float bound = inflate + StableMath.Length((max - min) * 0.5f);
        Vector3 offset = centre - origin;
        float along = StableMath.Dot(offset, dir);
        along = along < 0f ? 0f : along > reach ? reach : along;
        return !(StableMath.LengthSquared(offset - (dir * along)) > bound * bound);
    }

    /// <summary>
    /// Whether the ray meets the box [min, max] grown to [min − grow, max + grow] within travel [0, reach] (slabs;
    /// low = origin + grow, high = origin − grow), with the travel at which it enters. A NaN anywhere counts as a meeting.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(Vector3 min, Vector3 max, Vector3 low, Vector3 high, Vector3 inverse, float reach, out float entry)
    {
        Vector3 a = (min - low) * inverse;
        Vector3 b = (max - high) * inverse;
        // The IEEE minimum and maximum, which keep a NaN (the processor's own would drop it for the other operand).
        Vector3 near = Vector3.Min(a, b);
        Vector3 far = Vector3.Max(a, b);
        entry = MathF.Max(MathF.Max(near.X, near.Y), near.Z);
        float exit = MathF.Min(MathF.Min(far.X, far.Y), far.Z);
        return !(entry > exit) && !(entry > reach) && !(exit < 0f);
    }
}
