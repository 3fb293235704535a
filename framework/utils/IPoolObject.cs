namespace Template.Scripts.Utils;

/// <summary>An object kept for reuse by <see cref="Pool{T}"/> or <see cref="PoolWithSO{Q, T}"/>, told when it enters and leaves a pool.</summary>
public interface IPoolObject
{
    /// <summary>The object is being put into a pool (typically it hides itself).</summary>
    void OnEnterPool();

    /// <summary>The object is being taken out of a pool for reuse (typically it shows itself).</summary>
    void OnExitPool();
}
