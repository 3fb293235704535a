namespace Template.Scripts.DI;

/// <summary>How the container fills one injection point.</summary>
public enum InjectionKind
{
    /// <summary>The first of the container's injectables whose exact type is the declared type; a base class or interface never matches. Left as it is when none matches.</summary>
    In,

    /// <summary>The first component of the declared type (or derived from it) on the component's own scene object, or empty.</summary>
    Get,

    /// <summary>The first component of the declared type (or derived) on the component's object or any descendant, inactive ones included, depth-first; or empty.</summary>
    GetChild,

    /// <summary>The first component of the declared type (or derived) on an active object of the loaded scene, depth-first over the roots; or empty.</summary>
    Find,
}
