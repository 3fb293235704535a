namespace Template.Scripts.DI;

/// <summary>Fills the injection points of a component. Stateless.</summary>
public sealed class GeneralInstaller
{
    /// <summary>
    /// Fills every injection point of <paramref name="to"/> in visiting order. <see cref="InjectionKind.In"/> takes
    /// the first non-null entry of <paramref name="injection"/> whose exact type is the declared type and otherwise
    /// leaves the field as it is; <see cref="InjectionKind.Get"/>, <see cref="InjectionKind.GetChild"/> and
    /// <see cref="InjectionKind.Find"/> search the scene and always overwrite the field, with null when nothing is
    /// found. Nothing is logged.
    /// </summary>
    public void Inject(InjectedMono to, IReadOnlyList<object?> injection)
    {
        ArgumentNullException.ThrowIfNull(to);
        ArgumentNullException.ThrowIfNull(injection);
        foreach (var point in InjectionPointList.Of(to))
        {
            switch (point.Kind)
            {
                case InjectionKind.In:
                    for (int i = 0; i < injection.Count; i++)
                    {
                        var entry = injection[i];
                        if (entry is not null && entry.GetType() == point.DeclaredType)
                        {
                            point.Set(to, entry);
                            break;
                        }
                    }
                    break;
                case InjectionKind.Get:
                    point.Set(to, to.SceneObject.GetComponent(point.DeclaredType));
                    break;
                case InjectionKind.GetChild:
                    point.Set(to, to.SceneObject.GetComponentInChildren(point.DeclaredType, includeInactive: true));
                    break;
                case InjectionKind.Find:
                    point.Set(to, to.Scene.FindFirst(point.DeclaredType));
                    break;
            }
        }
    }
}
