using System.Collections.Concurrent;

namespace Template.Scripts.DI;

/// <summary>
/// The injection points of a component class, declared as data. The build writes, for every class with fields
/// marked <see cref="InjectAttribute"/>, an override of <c>DeclareInjectionPoints</c> that adds the class's own
/// points in declaration order and then calls the base, so the points are visited in the order own class, its
/// base, the base's base, ..., up to and including <see cref="InjectedMono"/>. For a field
/// <c>[Inject] private LevelHelper? _levelHelper;</c> of <c>CameraMan</c> it writes
/// <code>
/// points.Add&lt;CameraMan, LevelHelper&gt;(InjectionKind.In, "_levelHelper", static (c, v) =&gt; c._levelHelper = v);
/// </code>
/// The list is collected once per concrete type and kept; the setters receive the component as an argument and
/// capture nothing.
/// </summary>
public sealed class InjectionPointList
{
    // Immutable facts about types, shared by every runtime.
    private static readonly ConcurrentDictionary<Type, InjectionPoint[]> Cache = new();

    private readonly List<InjectionPoint> _points = [];

    internal InjectionPointList()
    {
    }

    /// <summary>The points added so far, in visiting order.</summary>
    public IReadOnlyList<InjectionPoint> Points => _points;

    /// <summary>
    /// Adds a point: the field <paramref name="name"/> of class <typeparamref name="TOwner"/>, of declared type
    /// <typeparamref name="TField"/>, filled by <paramref name="kind"/> through <paramref name="set"/>.
    /// </summary>
    public InjectionPointList Add<TOwner, TField>(InjectionKind kind, string name, Action<TOwner, TField?> set)
        where TOwner : InjectedMono
        where TField : class
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(set);
        if (!Enum.IsDefined(kind))
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, $"injection point {typeof(TOwner).Name}.{name} has no valid kind");
        }
        _points.Add(new InjectionPoint(typeof(TOwner), name, kind, typeof(TField), (target, value) => set((TOwner)target, (TField?)value)));
        return this;
    }

    /// <summary>The injection points of <paramref name="component"/>'s exact type, collected on first use.</summary>
    internal static InjectionPoint[] Of(InjectedMono component) =>
        Cache.GetOrAdd(component.GetType(), static (type, c) => Collect(type, c), component);

    private static InjectionPoint[] Collect(Type type, InjectedMono component)
    {
        var list = new InjectionPointList();
        component.CollectInjectionPoints(list);
        var points = list._points.ToArray();
        Validate(type, points);
        return points;
    }

    // A class that adds its points after calling the base, or forgets the base call, would break the visiting
    // order or lose the inherited points; both are refused here with the class named.
    private static void Validate(Type type, InjectionPoint[] points)
    {
        Type? previous = null;
        bool sawBase = false;
        foreach (var point in points)
        {
            if (!point.Owner.IsAssignableFrom(type))
            {
                throw new InvalidOperationException($"{type.Name}: injection point {point} is declared for {point.Owner.Name}, which {type.Name} does not derive from");
            }
            if (previous is not null && point.Owner != previous && !point.Owner.IsAssignableFrom(previous))
            {
                throw new InvalidOperationException($"{type.Name}: injection point {point} comes after a point of its derived class {previous.Name}; add a class's own points before calling base.DeclareInjectionPoints");
            }
            previous = point.Owner;
            sawBase |= point.Owner == typeof(InjectedMono);
        }
        if (!sawBase)
        {
            throw new InvalidOperationException($"{type.Name}: DeclareInjectionPoints must end by calling base.DeclareInjectionPoints");
        }
    }
}
