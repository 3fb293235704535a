using Cordon.Engine.SceneGraph;

namespace Template.Scripts.Utils;

/// <summary>A marker component scenes may carry; it has no data and does nothing.</summary>
public sealed class ClearValueStoreSystem : Behaviour
{
}
