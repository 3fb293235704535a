using System.Numerics;
using System.Runtime.CompilerServices;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Physics;

/// <summary>
/// Receives the triangles a <see cref="TriangleTree"/> walk finds; returning false ends the walk. Implemented by
/// structs, with every member written out (a default member would box the struct on each call).
/// </summary>
internal interface ITriangleVisitor
{
    bool Visit(int triangle);

    /// <summary>Whether the walk should enter a node with this box (beyond the query box); sweeps shrink it as they find hits.</summary>
    bool Enter(Vector3 min, Vector3 max);

    /// <summary>Direction whose nearer children are walked first (zero: any order).</summary>
    Vector3 Heading { get; }
}

/// <summary>
/// Bounding-volume hierarchy over a mesh's world-space triangles. A build takes time linear in the triangle count:
/// the triangles are ordered along a Morton curve through their centres (a radix sort) and the ordered list is halved
/// down to leaves, whose boxes are then merged upwards. The triangles' own boxes are kept in that order, so that a
/// leaf's lie side by side for the walks, and one pass backwards over the nodes computes every box, triangles' and
/// nodes' alike. Its arrays grow when needed and are reused by every rebuild, so rebuilding a mesh of the same size
/// allocates nothing. Boxes are merged with the processor's own minimum and
/// maximum: they differ from the IEEE ones only in which zero of −0 and +0 they keep (and with NaN corners), and a box
/// compares the same with either zero.
/// </summary>
internal sealed partial class TriangleTree
{
    private const int LeafSize = 16;

    // Bits of the Morton code per axis, and of the radix sort per pass (three passes cover the 30 bits).
    private const int AxisBits = 10;
    private const int RadixBits = 10;
    private const uint LastCell = (1u << AxisBits) - 1;

    private Node[] _nodes = [];
    private int[] _order = [];
    private int[] _scratchOrder = [];
    private uint[] _codes = [];
    private uint[] _scratchCodes = [];
    // The triangles' boxes by place in _order (during a build, first the doubled centres by triangle).
    private Vector3[] _boxMin = [];
    private Vector3[] _boxMax = [];
    private int _nodeCount;
    private int _triangleCount;

    // Summed surface of the leaves' boxes per leaf, after the last build and after the last computation of the boxes.
    private float _builtLeafArea;
    private float _leafArea;

    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;

        // Leaf: first index into _order and the count; inner: the right child in Start (the left follows the node), Count 0.
        public int Start;
        public int Count;
    }

    /// <summary>Number of nodes of the last build.</summary>
    internal int NodeCount => _nodeCount;

    /// <summary>
    /// How much larger the leaves' boxes are on average after the last refit than after the last build (their surface,
    /// which is what the walks pay for): 1 just after a build. A tree built over triangles of no extent that then
    /// spread out is infinitely loose; no tree, or NaN corners, give NaN.
    /// </summary>
    internal float Looseness => _leafArea / _builtLeafArea;

    /// <summary>Makes room for <paramref name="triangles"/> triangles now, so that builds up to that size allocate nothing.</summary>
    public void Reserve(int triangles)
    {
        if (_order.Length < triangles)
        {
            // Room to spare, so that a mesh growing a little per rebuild does not reallocate each time.
            int size = Math.Max(triangles, _order.Length * 2);
            _order = new int[size];
            _scratchOrder = new int[size];
            _codes = new uint[size];
            _scratchCodes = new uint[size];
            _boxMin = new Vector3[size];
            _boxMax = new Vector3[size];
            // The triangles' order and boxes are gone: empty until the next build.
            _nodeCount = 0;
        }
        if (_nodes.Length < 2 * triangles + 1)
        {
            _nodes = new Node[Math.Max(2 * triangles + 1, _nodes.Length * 2)];
            _nodeCount = 0;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Build(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        int count = triangles.Length / 3;
        Reserve(count);
        _nodeCount = 0;
        _triangleCount = count;
        if (count == 0)
        {
            _leafArea = _builtLeafArea = 0f;
            return;
        }
        var cmin = new Vector3(float.PositiveInfinity);
        var cmax = new Vector3(float.NegativeInfinity);
        var centres = _boxMin.AsSpan(0, count);
        for (int i = 0; i < count; i++)
        {
            Vector3 a = vertices[triangles[3 * i]];
            Vector3 b = vertices[triangles[3 * i + 1]];
            Vector3 c = vertices[triangles[3 * i + 2]];
            Vector3 lo = Vector3.MinNative(a, Vector3.MinNative(b, c));
            Vector3 hi = Vector3.MaxNative(a, Vector3.MaxNative(b, c));
            // The box centre stands for the triangle on the curve; its double is enough for ordering.
            Vector3 centre = lo + hi;
            centres[i] = centre;
            cmin = Vector3.MinNative(cmin, centre);
            cmax = Vector3.MaxNative(cmax, centre);
        }
        Vector3 extent = cmax - cmin;
        const float cells = (1 << AxisBits) - 1;
        var scale = new Vector3(
            extent.X > 0f ? cells / extent.X : 0f,
            extent.Y > 0f ? cells / extent.Y : 0f,
            extent.Z > 0f ? cells / extent.Z : 0f);
        var codes = _codes.AsSpan(0, count);
        var order = _order.AsSpan(0, count);
        var spread = SpreadBits.AsSpan();
        // Per axis in locals: a vector kept across the iterations would live on the stack.
        float minX = cmin.X;
        float minY = cmin.Y;
        float minZ = cmin.Z;
        float scaleX = scale.X;
        float scaleY = scale.Y;
        float scaleZ = scale.Z;
        for (int i = 0; i < codes.Length; i++)
        {
            ref Vector3 centre = ref centres[i];
            // At least 0 by the choice of cmin (NaN converts to 0); at most the last cell but for rounding.
            float cellX = (centre.X - minX) * scaleX;
            float cellY = (centre.Y - minY) * scaleY;
            float cellZ = (centre.Z - minZ) * scaleZ;
            codes[i] = (spread[(int)Math.Min((uint)(int)cellX, LastCell)] << 2)
                | (spread[(int)Math.Min((uint)(int)cellY, LastCell)] << 1)
                | spread[(int)Math.Min((uint)(int)cellZ, LastCell)];
            order[i] = i;
        }
        SortByCode(count);
        BuildNode(0, count);
        ComputeBoxes(vertices, triangles);
        _builtLeafArea = _leafArea;
    }

    /// <summary>
    /// Moves the tree onto a changed mesh without sorting the triangles again: each triangle keeps its place in the
    /// last build's order (triangles beyond the new count leave it, new ones join at its end), its box is recomputed
    /// and the nodes' boxes are merged afresh from their children's. Queries then find exactly the triangles a fresh
    /// build would find, in another order; the tree is only looser, the more so the farther the triangles moved from
    /// where they were at the build (suited to a mesh that deforms a little, or grows or shrinks at the end of its
    /// list, between refits). Time linear in the triangle count, and a fraction of a build's. No tree yet: a build.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Refit(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        int count = triangles.Length / 3;
        Reserve(count);
        if (_nodeCount == 0 || count == 0)
        {
            Build(vertices, triangles);
            return;
        }
        bool reshaped = count != _triangleCount;
        if (reshaped)
        {
            var order = _order;
            int kept = 0;
            for (int i = 0; i < _triangleCount; i++)
            {
                int t = order[i];
                if (t < count)
                {
                    order[kept++] = t;
                }
            }
            for (int t = _triangleCount; t < count; t++)
            {
                order[kept++] = t;
            }
            _triangleCount = count;
            // The hierarchy halves the order by count alone: a new count is a new hierarchy over the kept order.
            _nodeCount = 0;
            BuildNode(0, count);
        }
        ComputeBoxes(vertices, triangles);
    }

    /// <summary>
    /// Computes every triangle's box (in order) and every node's, in one pass backwards over the nodes: children come
    /// after their parent (a node's left child follows it), so every child is done before its parent.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ComputeBoxes(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        var nodes = _nodes.AsSpan(0, _nodeCount);
        var order = _order.AsSpan(0, _triangleCount);
        var boxMin = _boxMin.AsSpan(0, _triangleCount);
        var boxMax = _boxMax.AsSpan(0, _triangleCount);
        float area = 0f;
        int leaves = 0;
        for (int index = nodes.Length - 1; index >= 0; index--)
        {
            ref Node node = ref nodes[index];
            if (node.Count > 0)
            {
                var min = new Vector3(float.PositiveInfinity);
                var max = new Vector3(float.NegativeInfinity);
                int end = node.Start + node.Count;
                for (int i = node.Start; i < end; i++)
                {
                    int t = 3 * order[i];
                    Vector3 a = vertices[triangles[t]];
                    Vector3 b = vertices[triangles[t + 1]];
                    Vector3 c = vertices[triangles[t + 2]];
                    Vector3 lo = Vector3.MinNative(a, Vector3.MinNative(b, c));
                    Vector3 hi = Vector3.MaxNative(a, Vector3.MaxNative(b, c));
                    boxMin[i] = lo;
                    boxMax[i] = hi;
                    min = Vector3.MinNative(min, lo);
                    max = Vector3.MaxNative(max, hi);
                }
                node.Min = min;
                node.Max = max;
                // Half the surface, per axis in plain products: the same bits in every build of the engine.
                Vector3 size = max - min;
                area += (size.X * size.Y) + (size.Y * size.Z) + (size.Z * size.X);
                leaves++;
                continue;
            }
            ref Node left = ref nodes[index + 1];
            ref Node right = ref nodes[node.Start];
            node.Min = Vector3.MinNative(left.Min, right.Min);
            node.Max = Vector3.MaxNative(left.Max, right.Max);
        }
        _leafArea = area / leaves;
    }

    /// <summary>For each ten-bit number, its bits spaced three apart (bit i moved to bit 3i): one axis of a Morton code.</summary>
    private static readonly uint[] SpreadBits = CreateSpreadBits();

    private static uint[] CreateSpreadBits()
    {
        var table = new uint[1 << AxisBits];
        for (uint x = 0; x < table.Length; x++)
        {
            uint spread = 0;
            for (int bit = 0; bit < AxisBits; bit++)
            {
                spread |= ((x >> bit) & 1u) << (3 * bit);
            }
            table[x] = spread;
        }
        return table;
    }

    /// <summary>Stable least-significant-digit radix sort of _order by _codes; ends with both in the primary arrays.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SortByCode(int count)
    {
        Span<int> buckets = stackalloc int[1 << RadixBits];
        var codes = _codes;
        var order = _order;
        var otherCodes = _scratchCodes;
        var otherOrder = _scratchOrder;
        const uint mask = (1u << RadixBits) - 1;
        for (int shift = 0; shift < 3 * AxisBits; shift += RadixBits)
        {
            buckets.Clear();
            for (int i = 0; i < count; i++)
            {
                buckets[(int)((codes[i] >> shift) & mask)]++;
            }
            // A digit every code shares orders nothing: the pass is skipped.
            if (buckets[(int)((codes[0] >> shift) & mask)] == count)
            {
                continue;
            }
            int sum = 0;
            for (int d = 0; d < buckets.Length; d++)
            {
                int n = buckets[d];
                buckets[d] = sum;
                sum += n;
            }
            for (int i = 0; i < count; i++)
            {
                uint code = codes[i];
                int at = buckets[(int)((code >> shift) & mask)]++;
                otherCodes[at] = code;
                otherOrder[at] = order[i];
            }
            (codes, otherCodes) = (otherCodes, codes);
            (order, otherOrder) = (otherOrder, order);
        }
        if (!ReferenceEquals(order, _order))
        {
            order.AsSpan(0, count).CopyTo(_order);
            codes.AsSpan(0, count).CopyTo(_codes);
        }
    }

    /// <summary>Lays out the node over _order[start, start + count) and its subtree, halving the range; returns the node's index. Boxes come after.</summary>
    private int BuildNode(int start, int count)
    {
        int index = _nodeCount++;
        if (count <= LeafSize)
        {
            _nodes[index].Start = start;
            _nodes[index].Count = count;
            return index;
        }
        int half = count / 2;
        BuildNode(start, half);
        int right = BuildNode(start + half, count - half);
        _nodes[index].Start = right;
        _nodes[index].Count = 0;
        return index;
    }

    /// <summary>Visits every triangle whose box overlaps [min, max], each once and no other, until the visitor returns false.</summary>
    public void Query<TVisitor>(Vector3 min, Vector3 max, ref TVisitor visitor) where TVisitor : struct, ITriangleVisitor
    {
        if (_nodeCount == 0)
        {
            return;
        }
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int current = stack[--top];
            ref Node node = ref _nodes[current];
            if (node.Min.X > max.X || node.Max.X < min.X || node.Min.Y > max.Y || node.Max.Y < min.Y || node.Min.Z > max.Z || node.Max.Z < min.Z
                || !visitor.Enter(node.Min, node.Max))
            {
                continue;
            }
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    // The leaf's box meets the query's; each of its triangles' own may not.
                    int t = _order[i];
                    Vector3 lo = _boxMin[i];
                    Vector3 hi = _boxMax[i];
                    if (lo.X > max.X || hi.X < min.X || lo.Y > max.Y || hi.Y < min.Y || lo.Z > max.Z || hi.Z < min.Z)
                    {
                        continue;
                    }
                    if (!visitor.Visit(t))
                    {
                        return;
                    }
                }
                continue;
            }
            int left = current + 1;
            int right = node.Start;
            Vector3 heading = visitor.Heading;
            if (heading != Vector3.Zero)
            {
                ref Node l = ref _nodes[left];
                ref Node r = ref _nodes[right];
                // The stack pops the last pushed first: push the farther child first.
                if (StableMath.Dot(l.Min + l.Max, heading) < StableMath.Dot(r.Min + r.Max, heading))
                {
                    (left, right) = (right, left);
                }
            }
            stack[top++] = left;
            stack[top++] = right;
        }
    }
}
