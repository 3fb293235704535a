namespace Template.Scripts.DI;

/// <summary>
/// One injection point of a component class: a field the container may overwrite, its kind and its declared type.
/// </summary>
public sealed class InjectionPoint
{
    private readonly Action<InjectedMono, object?> _set;

    internal InjectionPoint(Type owner, string name, InjectionKind kind, Type declaredType, Action<InjectedMono, object?> set)
    {
        Owner = owner;
        Name = name;
        Kind = kind;
        DeclaredType = declaredType;
        _set = set;
    }

    /// <summary>The class that declares the field.</summary>
    public Type Owner { get; }

    /// <summary>The field's name, for messages.</summary>
    public string Name { get; }

    public InjectionKind Kind { get; }

    /// <summary>The field's declared type.</summary>
    public Type DeclaredType { get; }

    /// <summary>Stores <paramref name="value"/> (an instance of <see cref="DeclaredType"/>, or null) in the field of <paramref name="target"/>.</summary>
    internal void Set(InjectedMono target, object? value) => _set(target, value);

    public override string ToString() => $"{Owner.Name}.{Name} ({Kind} {DeclaredType.Name})";
}
