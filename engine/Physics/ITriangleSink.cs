namespace Cordon.Engine.Physics;

/// <summary>Receives triangle indices from <see cref="MeshCollider.QueryTriangles{TSink}"/>; a struct so that queries allocate nothing.</summary>
public interface ITriangleSink
{
    void Add(int triangle);
}
