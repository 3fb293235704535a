using Cordon.Engine.Input;
using Cordon.Engine.Routines;
using Cordon.Engine.SceneGraph;
using Template.Scripts.Utils;

namespace Template.Samples.Pool;

/// <summary>
/// Object pool sample: each time the space key is released it takes a <see cref="PoolObjectMono"/> from
/// <see cref="Pool{T}"/> (oldest idle one first; a new copy of <see cref="Blueprint"/> when none is idle) and puts it
/// back 2 seconds of game time later. The pool outlives scenes, so the controller empties it when it is destroyed.
/// <para>
/// <see cref="Blueprint"/> names an object template of the runtime whose root carries a <see cref="PoolObjectMono"/>.
/// A missing template or a template without one is refused when a copy is needed: one error names the controller,
/// the field and the reason, and that release takes nothing.
/// </para>
/// </summary>
public sealed class PoolController : Behaviour
{
    /// <summary>Game seconds an object stays out of the pool.</summary>
    public const float ReturnDelay = 2f;

    private readonly Func<PoolObjectMono> _createCopy;

    public PoolController()
    {
        _createCopy = CreateCopy;
    }

    /// <summary>Name of the object template copied when the pool is empty (authored with the scene).</summary>
    public string Blueprint { get; set; } = "";

    protected override void OnFrame()
    {
        if (!Runtime.Input.GetKeyUp(Key.Space))
        {
            return;
        }
        PoolObjectMono item;
        try
        {
            item = Pool<PoolObjectMono>.GetFromPool(_createCopy);
        }
        catch (InvalidOperationException refused)
        {
            Runtime.Log.Error(refused.Message);
            return;
        }
        StartRoutine(ReturnLater(item));
    }

    protected override void OnDestroyed() => Pool<PoolObjectMono>.ForceClearAll();

    private IEnumerator<Wait> ReturnLater(PoolObjectMono item)
    {
        yield return Wait.Seconds(ReturnDelay);
        Pool<PoolObjectMono>.SetInPool(item);
    }

    private PoolObjectMono CreateCopy()
    {
        if (!Runtime.Templates.Contains(Blueprint))
        {
            throw new InvalidOperationException($"PoolController on '{SceneObject.Name}': Blueprint '{Blueprint}' is not an object template");
        }
        var copy = Runtime.Templates.Instantiate(Scene, Blueprint);
        if (copy.GetComponent<PoolObjectMono>() is { } pooled)
        {
            return pooled;
        }
        copy.Destroy();
        throw new InvalidOperationException($"PoolController on '{SceneObject.Name}': Blueprint '{Blueprint}' has no PoolObjectMono on its root");
    }
}
