using System.Numerics;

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
/// Bounding-volume hierarchy over a mesh's world-space triangles. Its arrays grow when needed and are reused by
/// every rebuild, so rebuilding a mesh of the same size allocates nothing.
/// </summary>
internal sealed class TriangleTree
{
    private const int LeafSize = 4;

    private Node[] _nodes = [];
    private int[] _order = [];
    private Vector3[] _centroids = [];
    private float[] _keys = [];
    private Vector3[] _boxMin = [];
    private Vector3[] _boxMax = [];
    private int _nodeCount;

    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;

        // Leaf: first index into _order and the count; inner: the right child in Start (the left follows the node), Count 0.
        public int Start;
        public int Count;
    }

    public void Build(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        int count = triangles.Length / 3;
        // Arrays grow with room to spare, so that a mesh growing a little per rebuild does not reallocate each time.
        if (_order.Length < count)
        {
            int size = Math.Max(count, _order.Length * 2);
            _order = new int[size];
            _centroids = new Vector3[size];
            _keys = new float[size];
            _boxMin = new Vector3[size];
            _boxMax = new Vector3[size];
        }
        if (_nodes.Length < 2 * count + 1)
        {
            _nodes = new Node[Math.Max(2 * count + 1, _nodes.Length * 2)];
        }
        for (int i = 0; i < count; i++)
        {
            _order[i] = i;
            Vector3 a = vertices[triangles[3 * i]];
            Vector3 b = vertices[triangles[3 * i + 1]];
            Vector3 c = vertices[triangles[3 * i + 2]];
            _centroids[i] = (a + b + c) * (1f / 3f);
            _boxMin[i] = Vector3.Min(a, Vector3.Min(b, c));
            _boxMax[i] = Vector3.Max(a, Vector3.Max(b, c));
        }
        _nodeCount = 0;
        if (count > 0)
        {
            BuildNode(0, count);
        }
    }

    private int BuildNode(int start, int count)
    {
        int index = _nodeCount++;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var cmin = new Vector3(float.PositiveInfinity);
        var cmax = new Vector3(float.NegativeInfinity);
        for (int i = start; i < start + count; i++)
        {
            int t = _order[i];
            min = Vector3.Min(min, _boxMin[t]);
            max = Vector3.Max(max, _boxMax[t]);
            cmin = Vector3.Min(cmin, _centroids[t]);
            cmax = Vector3.Max(cmax, _centroids[t]);
        }
        _nodes[index].Min = min;
        _nodes[index].Max = max;
        if (count <= LeafSize)
        {
            _nodes[index].Start = start;
            _nodes[index].Count = count;
            return index;
        }
        Vector3 spread = cmax - cmin;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        var keys = _keys.AsSpan(start, count);
        var items = _order.AsSpan(start, count);
        for (int i = 0; i < count; i++)
        {
            keys[i] = _centroids[items[i]][axis];
        }
        int half = count / 2;
        SelectNth(keys, items, half);
        BuildNode(start, half);
        int right = BuildNode(start + half, count - half);
        _nodes[index].Start = right;
        _nodes[index].Count = 0;
        return index;
    }

    /// <summary>Reorders both spans so that the element with the n-th smallest key is at n, smaller keys before it, larger after.</summary>
    private static void SelectNth(Span<float> keys, Span<int> items, int n)
    {
        int lo = 0;
        int hi = keys.Length - 1;
        while (lo < hi)
        {
            float pivot = keys[(lo + hi) >> 1];
            int i = lo;
            int j = hi;
            while (i <= j)
            {
                while (keys[i] < pivot)
                {
                    i++;
                }
                while (keys[j] > pivot)
                {
                    j--;
                }
                if (i <= j)
                {
                    (keys[i], keys[j]) = (keys[j], keys[i]);
                    (items[i], items[j]) = (items[j], items[i]);
                    i++;
                    j--;
                }
            }
            if (n <= j)
            {
                hi = j;
            }
            else if (n >= i)
            {
                lo = i;
            }
            else
            {
                return;
            }
        }
    }

    /// <summary>Visits every triangle whose box overlaps [min, max], until the visitor returns false.</summary>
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
                    if (!visitor.Visit(_order[i]))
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
                if (Vector3.Dot(l.Min + l.Max, heading) < Vector3.Dot(r.Min + r.Max, heading))
                {
                    (left, right) = (right, left);
                }
            }
            stack[top++] = left;
            stack[top++] = right;
        }
    }
}
