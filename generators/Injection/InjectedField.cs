/*
 * Turns a field that carries the injection attribute into a plain record of strings, flags and
 * diagnostics for writing its class's generated declaration. From is the way in: it reads the
 * field's symbol and its class, asks the private helpers for the class header, hint name and
 * injection kind, then runs the checks. A failed check adds a diagnostic and the work goes on, so
 * one field can carry several faults and still has its other values filled in. Faults of the field
 * go to Problems and faults of the class to OwnerProblems, because fields of one class would find
 * the same class faults again.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Cordon.Generators.Injection;

/// <summary>One field marked for injection, with what is needed to write its class's declaration and the faults found.</summary>
internal sealed class InjectedField
{
    /// <summary>
    /// Names printed with this start with global::, so generated code resolves them whatever
    /// namespace or usings surround it; built-in types print as keywords, such as string.
    /// </summary>
    private static readonly SymbolDisplayFormat QualifiedFormat = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayFormat.FullyQualifiedFormat.MiscellaneousOptions | SymbolDisplayMiscellaneousOptions.UseSpecialTypes);

    /// <summary>
    /// Private so that instances come from From, which fills the properties the checks rely on.
    /// </summary>
    private InjectedField()
    {
    }

    /// <summary>Groups the fields of one class (generic arity included).</summary>
    public string OwnerKey { get; private set; } = "";

    /// <summary>
    /// Name for the class's generated source, built by HintNameOf from namespace, nesting and
    /// arity.
    /// </summary>
    public string HintName { get; private set; } = "";

    /// <summary>
    /// Empty for a class in the global namespace, where there is no namespace to write.
    /// </summary>
    public string Namespace { get; private set; } = "";

    /// <summary>Declarations of the classes this one is nested in, outermost first.</summary>
    public List<string> Containers { get; } = [];

    /// <summary>
    /// The class's own header, such as "partial class Door&lt;T&gt;", without constraints or
    /// accessibility, which C# lets a partial part leave out.
    /// </summary>
    public string Declaration { get; private set; } = "";

    /// <summary>The class as a type argument, fully qualified.</summary>
    public string OwnerType { get; private set; } = "";

    /// <summary>True for the class that introduces the declaration method (no base to call).</summary>
    public bool IsRoot { get; private set; }

    public string Name { get; private set; } = "";

    /// <summary>The field's type without its nullable mark, fully qualified.</summary>
    public string FieldType { get; private set; } = "";

    /// <summary>The name of the injection kind's member.</summary>
    public string Kind { get; private set; } = "";

    /// <summary>The field is declared non-nullable, so the possibly empty value is stored with a null-forgiving mark.</summary>
    public bool NeedsBang { get; private set; }

    public string FilePath { get; private set; } = "";

    /// <summary>
    /// Offset of the field's own declarator, so in "A? a, b;" the two fields share a FilePath but
    /// differ here.
    /// </summary>
    public int Position { get; private set; }

    /// <summary>
    /// Faults of this field alone; a static int field gets two, one for its type and one for being
    /// static.
    /// </summary>
    public List<Diagnostic> Problems { get; } = [];

    /// <summary>Faults of the class itself, reported once per class.</summary>
    public List<Diagnostic> OwnerProblems { get; } = [];

    /// <summary>
    /// Never rejects the field: callers must look at Problems and OwnerProblems before trusting the
    /// other values.
    /// </summary>
    public static InjectedField From(GeneratorAttributeSyntaxContext context)
    {
        var field = (IFieldSymbol)context.TargetSymbol;
        var owner = field.ContainingType;
        var location = field.Locations.FirstOrDefault() ?? Location.None;
        var result = new InjectedField
        {
            Name = field.Name,
            FilePath = context.TargetNode.SyntaxTree.FilePath,
            Position = context.TargetNode.SpanStart,
            OwnerKey = owner.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat) + "`" + owner.Arity,
            OwnerType = owner.ToDisplayString(QualifiedFormat),
            Namespace = owner.ContainingNamespace.IsGlobalNamespace ? "" : owner.ContainingNamespace.ToDisplayString(),
            Declaration = DeclarationOf(owner),
            HintName = HintNameOf(owner),
            IsRoot = owner.ToDisplayString() == InjectionPointGenerator.RootClassName,
        };
        // Walks from the inside out and inserts at the front, so for A.B.C the list becomes A,
        // then B, the order in which the generated code has to open them.
        for (var container = owner.ContainingType; container is not null; container = container.ContainingType)
        {
            result.Containers.Insert(0, DeclarationOf(container));
        }

        var attribute = context.Attributes[0];
        result.Kind = KindOf(attribute, out bool kindKnown);
        if (!kindKnown)
        {
            result.Problems.Add(Diagnostic.Create(InjectionDiagnostics.UnknownKind, location, owner.Name, field.Name));
        }
        var type = field.Type;
        // dynamic counts as a reference type in Roslyn, so it has to be excluded by name; an
        // unconstrained type parameter already fails the first test.
        if (!type.IsReferenceType || type.TypeKind == TypeKind.Dynamic || type is IPointerTypeSymbol)
        {
            result.Problems.Add(Diagnostic.Create(InjectionDiagnostics.FieldTypeNotInjectable, location, owner.Name, field.Name, type.ToDisplayString()));
        }
        // A const field is also static to Roslyn, so the message asks for const first; a static
        // readonly field is reported as static.
        if (field.IsStatic || field.IsReadOnly || field.IsConst)
        {
            result.Problems.Add(Diagnostic.Create(InjectionDiagnostics.FieldNotWritable, location, owner.Name, field.Name,
                field.IsConst ? "const" : field.IsStatic ? "static" : "readonly"));
        }
        // The outer nullable mark is removed because the type is written as a type argument; the
        // mark itself survives only as NeedsBang on the next line.
        result.FieldType = type.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(QualifiedFormat);
        // True only where nullable annotations are on and the type has no question mark; a field
        // in code with nullable turned off has no annotation and gives false.
        result.NeedsBang = type.NullableAnnotation == NullableAnnotation.NotAnnotated;

        // DerivesFromRoot starts at the base type and so answers false for the root itself, which
        // is why IsRoot is tested first.
        if (!result.IsRoot && !DerivesFromRoot(owner))
        {
            result.OwnerProblems.Add(Diagnostic.Create(InjectionDiagnostics.NotAComponent, OwnerLocation(owner), owner.Name));
        }
        // Starts at the class and goes out through its containers, since a generated part of a
        // nested class must reopen each of them; every one that is not partial gets its own
        // diagnostic.
        for (var t = owner; t is not null; t = t.ContainingType)
        {
            if (!IsPartial(t))
            {
                result.OwnerProblems.Add(Diagnostic.Create(InjectionDiagnostics.ClassNotPartial, OwnerLocation(t), t.Name, owner.Name));
            }
        }
        // GetMembers lists what this class declares itself, so a declaration inherited from a base
        // class does not count.
        if (owner.GetMembers(InjectionPointGenerator.MethodName).Any(m => !m.IsImplicitlyDeclared && m.DeclaringSyntaxReferences.Length > 0))
        {
            result.OwnerProblems.Add(Diagnostic.Create(InjectionDiagnostics.WrittenByHand, OwnerLocation(owner), owner.Name));
        }
        return result;
    }

    /// <summary>
    /// Compares display names up the base chain, starting above the class itself.
    /// </summary>
    private static bool DerivesFromRoot(INamedTypeSymbol owner)
    {
        for (var t = owner.BaseType; t is not null; t = t.BaseType)
        {
            if (t.ToDisplayString() == InjectionPointGenerator.RootClassName)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Every declaration of the type has to carry the partial modifier, not just one.
    /// </summary>
    private static bool IsPartial(INamedTypeSymbol type) =>
        type.DeclaringSyntaxReferences.All(r => r.GetSyntax() is TypeDeclarationSyntax declaration
            && declaration.Modifiers.Any(m => m.IsKind(SyntaxKind.PartialKeyword)));

    private static Location OwnerLocation(INamedTypeSymbol type) => type.Locations.FirstOrDefault() ?? Location.None;

    /// <summary>
    /// Finds the enum member whose constant equals the attribute's argument and returns its name.
    /// No argument means "In"; a value with no member, such as a cast of an undefined number, also
    /// returns "In" but sets known to false so that From reports it. If two members share a value,
    /// the first one listed is returned.
    /// </summary>
    private static string KindOf(AttributeData attribute, out bool known)
    {
        known = true;
        if (attribute.ConstructorArguments.Length == 0)
        {
            return "In";
        }
        var argument = attribute.ConstructorArguments[0];
        if (argument.Type is INamedTypeSymbol kindType)
        {
            foreach (var member in kindType.GetMembers().OfType<IFieldSymbol>())
            {
                if (member.HasConstantValue && Equals(member.ConstantValue, argument.Value))
                {
                    return member.Name;
                }
            }
        }
        known = false;
        return "In";
    }

    /// <summary>
    /// Type parameters keep their declared names because C# requires the parts of a partial type to
    /// agree on them.
    /// </summary>
    private static string DeclarationOf(INamedTypeSymbol type)
    {
        string keyword = type.IsRecord ? "record" : type.TypeKind == TypeKind.Struct ? "struct" : "class";
        string parameters = type.TypeParameters.Length == 0 ? "" : "<" + string.Join(", ", type.TypeParameters.Select(p => p.Name)) + ">";
        return "partial " + keyword + " " + type.Name + parameters;
    }

    /// <summary>
    /// Builds the name from the outside in: Inner inside Outer&lt;T&gt; in namespace N gives
    /// "N.Outer_1.Inner.Injection.g.cs". The arity keeps Outer and Outer&lt;T&gt; from claiming the
    /// same name.
    /// </summary>
    private static string HintNameOf(INamedTypeSymbol type)
    {
        var names = new List<string>();
        for (var t = type; t is not null; t = t.ContainingType)
        {
            names.Insert(0, t.Arity == 0 ? t.Name : t.Name + "`" + t.Arity);
        }
        string space = type.ContainingNamespace.IsGlobalNamespace ? "" : type.ContainingNamespace.ToDisplayString() + ".";
        return (space + string.Join(".", names)).Replace('`', '_') + ".Injection.g.cs";
    }
}
