using System.Collections.Concurrent;
using System.Reflection;

namespace Cordon.Engine.SceneGraph;

/// <summary>Which frame hooks a component type overrides; only those types are put on the frame lists.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    FirstFrame = 1,
    FixedStep = 2,
    Frame = 4,
    AfterFrame = 8,
}

internal static class ComponentHookTable
{
    // Immutable facts about types, shared by every runtime.
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    internal static ComponentHooks Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static ComponentHooks Compute(Type type)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(type, nameof(Component.OnFirstFrame)))
        {
            hooks |= ComponentHooks.FirstFrame;
        }
        if (Overrides(type, nameof(Component.OnFixedStep)))
        {
            hooks |= ComponentHooks.FixedStep;
        }
        if (Overrides(type, nameof(Component.OnFrame)))
        {
            hooks |= ComponentHooks.Frame;
        }
        if (Overrides(type, nameof(Component.OnAfterFrame)))
        {
            hooks |= ComponentHooks.AfterFrame;
        }
        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
