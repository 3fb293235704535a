/*
 * Holds the descriptors that checks turn into diagnostics with Diagnostic.Create, as InjectedField
 * does. The placeholders are filled by position, so a change to a message's numbering must be
 * matched where the diagnostic is created.
 */
using Microsoft.CodeAnalysis;

namespace Cordon.Generators.Injection;

/// <summary>The faults the injection generator reports; each names the class and, where it applies, the field.</summary>
internal static class InjectionDiagnostics
{
    private const string Category = "Injection";

    /// <summary>
    /// {0} is the type that lacks the modifier and {1} the class with the fields; they differ when
    /// a containing type is at fault.
    /// </summary>
    public static readonly DiagnosticDescriptor ClassNotPartial = new(
        "CORDON001", "Injected class must be partial",
        "'{0}' must be declared partial: the injection points of '{1}' are generated into it",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// {2} is the field's type as displayed, after the class and field names.
    /// </summary>
    public static readonly DiagnosticDescriptor FieldTypeNotInjectable = new(
        "CORDON002", "Field type cannot be injected",
        "'{0}.{1}' cannot be injected: its type '{2}' is not a class or interface",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// {2} is a single word, const, static or readonly, that completes the sentence.
    /// </summary>
    public static readonly DiagnosticDescriptor FieldNotWritable = new(
        "CORDON003", "Field cannot be written by the container",
        "'{0}.{1}' cannot be injected: it is {2}",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor NotAComponent = new(
        "CORDON004", "Injected field outside a component",
        "'{0}' has injected fields but does not derive from InjectedMono",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// An error, because a generated method would meet the handwritten one in the same class.
    /// </summary>
    public static readonly DiagnosticDescriptor WrittenByHand = new(
        "CORDON005", "Injection points declared twice",
        "'{0}' declares DeclareInjectionPoints by hand and has injected fields: mark every point with [Inject] and remove the method",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// Covers an argument whose value matches no member of the kind's enum.
    /// </summary>
    public static readonly DiagnosticDescriptor UnknownKind = new(
        "CORDON006", "Unknown injection kind",
        "'{0}.{1}' names an injection kind that does not exist",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// Only a warning, unlike CORDON005, whose message is about a class that has both the method
    /// and injected fields.
    /// </summary>
    public static readonly DiagnosticDescriptor DeclaredByHand = new(
        "CORDON007", "Injection points written by hand",
        "'{0}' writes DeclareInjectionPoints by hand: mark its fields with [Inject] and the build writes the declaration",
        Category, DiagnosticSeverity.Warning, isEnabledByDefault: true);
}
