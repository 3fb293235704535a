namespace Template.Scripts.DI;

/// <summary>
/// Marks a field of an <see cref="InjectedMono"/> class as an injection point filled by <see cref="Kind"/>. The
/// build turns the marked fields of each class into its <see cref="InjectedMono.DeclareInjectionPoints"/>: the
/// class's own points in declaration order, then its base's. A class spread over partial files lists its points
/// ordered by file path (ordinal), then by position in the file. The class (and every class it is nested in) must
/// be partial, and the field a non-static, non-readonly field of a class or interface type; the build names the
/// field otherwise.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class InjectAttribute(InjectionKind kind = InjectionKind.In) : Attribute
{
    /// <summary>How the container fills the field.</summary>
    public InjectionKind Kind { get; } = kind;
}
