using System.Numerics;

namespace Cordon.Engine.Physics;

/// <summary>Receives the triangles a <see cref="TriangleTree"/> walk finds; returning false ends the walk.</summary>
internal interface ITriangleVisitor
{
    bool Visit(int triangle);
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
        if (_order.Length < count)
        {
            _order = new int[count];
            _centroids = new Vector3[count];
            _keys = new float[count];
        }
        if (_nodes.Length < 2 * count + 1)
        {
            _nodes = new Node[2 * count + 1];
        }
        for (int i = 0; i < count; i++)
        {
            _order[i] = i;
            _centroids[i] = (vertices[triangles[3 * i]] + vertices[triangles[3 * i + 1]] + vertices[triangles[3 * i + 2]]) * (1f / 3f);
        }
        _nodeCount = 0;
        if (count > 0)
        {
            BuildNode(vertices, triangles, 0, count);
        }
    }

    private int BuildNode(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, int start, int count)
    {
        int index = _nodeCount++;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var cmin = new Vector3(float.PositiveInfinity);
        var cmax = new Vector3(float.NegativeInfinity);
        for (int i = start; i < start + count; i++)
        {
            int t = _order[i];
            for (int k = 0; k < 3; k++)
            {
                Vector3 v = vertices[triangles[3 * t + k]];
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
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
        keys.Sort(items);
        int half = count / 2;
        BuildNode(vertices, triangles, start, half);
        int right = BuildNode(vertices, triangles, start + half, count - half);
        _nodes[index].Start = right;
        _nodes[index].Count = 0;
        return index;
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
            if (node.Min.X > max.X || node.Max.X < min.X || node.Min.Y > max.Y || node.Max.Y < min.Y || node.Min.Z > max.Z || node.Max.Z < min.Z)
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
            stack[top++] = node.Start;
            stack[top++] = current + 1;
        }
    }
}
