/*
 * Runs InjectionPointGenerator in memory over short C# sources and checks what it writes, what it
 * reports and whether the result compiles. Each test passes pairs of path and text to Run, which
 * parses them, builds a compilation on the assemblies from References, runs the generator and
 * returns a GeneratorRun. Accepted classes are judged by the generated text and by compiling it
 * together with the source; rejected ones by rule, severity, message and place.
 */
using System.Collections.Immutable;
using Cordon.Generators.Injection;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Template.Scripts.DI;

namespace Cordon.Generators.Tests;

public sealed class InjectionGeneratorTests
{
    /// <summary>
    /// Goes in front of each source, ahead of its file-scoped namespace, because using directives
    /// at the top of a file may not come after one.
    /// </summary>
    private const string Usings = "using Template.Scripts.DI;\nusing Template.Scripts.Signal;\nusing Cordon.Engine.SceneGraph;\n";

    [Fact]
    public void Points_of_a_class_spread_over_partial_files_follow_the_file_path_then_the_position()
    {
        // The file under game/b is passed first on purpose: if the order of the input decided,
        // _late would come out before _bus and Child.
        var run = Run(
            ("game/b/Second.cs", Usings + "namespace Demo;\npublic sealed partial class Guard : InjectedMono\n{\n    [Inject(InjectionKind.Find)] private Transform? _late;\n}\n"),
            ("game/a/First.cs", Usings + "namespace Demo;\npublic sealed partial class Guard : InjectedMono\n{\n    [Inject] private SignalBus? _bus;\n    private int _notInjected;\n    [Inject(InjectionKind.GetChild)] internal Transform? Child;\n    public int Value => _notInjected;\n}\n"));

        Assert.Empty(run.Diagnostics);
        string generated = Assert.Single(run.Generated);
        int bus = generated.IndexOf("InjectionKind.In, \"_bus\"", StringComparison.Ordinal);
        int child = generated.IndexOf("InjectionKind.GetChild, \"Child\"", StringComparison.Ordinal);
        int late = generated.IndexOf("InjectionKind.Find, \"_late\"", StringComparison.Ordinal);
        int baseCall = generated.IndexOf("base.DeclareInjectionPoints(points);", StringComparison.Ordinal);
        // IndexOf gives -1 for text that is not found. Since bus must be above 0 and each later
        // position greater than the one before, this also proves that all four texts are there.
        // The base call comes last, after the class's own points.
        Assert.True(bus > 0 && bus < child && child < late && late < baseCall, generated);
        Assert.Contains("protected override void DeclareInjectionPoints", generated, StringComparison.Ordinal);
        Assert.Contains("points.Add<global::Demo.Guard, global::Cordon.Engine.SceneGraph.Transform>", generated, StringComparison.Ordinal);
        Assert.DoesNotContain("_notInjected", generated, StringComparison.Ordinal);
        Assert.Empty(run.CompileErrors);
    }

    [Fact]
    public void A_nested_generic_class_and_a_non_nullable_field_compile_with_its_containers_reopened()
    {
        var run = Run(("Nested.cs", Usings + "namespace Demo;\npublic static partial class Outer\n{\n    public partial class Holder<T> : InjectedMono where T : class\n    {\n        [Inject(InjectionKind.Get)] private Transform _transform = null!;\n        [Inject] protected T? Service;\n        public Transform Held => _transform;\n    }\n}\n"));

        Assert.Empty(run.Diagnostics);
        string generated = Assert.Single(run.Generated);
        Assert.Contains("partial class Outer", generated, StringComparison.Ordinal);
        Assert.Contains("partial class Holder<T>", generated, StringComparison.Ordinal);
        // The setter's value may be null, so the non-nullable field needs the null-forgiving mark
        // and the nullable one does not. A missing mark would only be a compiler warning, which
        // CompileErrors leaves out, so the text itself is compared.
        Assert.Contains("c._transform = v!);", generated, StringComparison.Ordinal);
        Assert.Contains("c.Service = v);", generated, StringComparison.Ordinal);
        Assert.Empty(run.CompileErrors);
    }

    [Fact]
    public void A_class_without_marked_fields_gets_nothing_and_keeps_its_base_points()
    {
        // Plain is not partial, and that is accepted: only a class with marked fields has to be
        // open to a generated part.
        var run = Run(("Plain.cs", Usings + "namespace Demo;\npublic sealed class Plain : InjectedMono\n{\n}\n"));

        Assert.Empty(run.Diagnostics);
        Assert.Empty(run.Generated);
        Assert.Empty(run.CompileErrors);
    }

    /// <summary>
    /// Each row holds a bare type declaration; the test adds the usings and the namespace. The
    /// words are matched as part of the message, so a row may stop early: "its type 'T" leaves its
    /// quote open and fits both 'T' and 'T?'. In the second row Guard is partial but its container
    /// is not, so the message has to name Outer.
    /// </summary>
    public static TheoryData<string, string, string> Faults() => new()
    {
        // (source of the class, rule expected, words the message must hold)
        { "public sealed class Guard : InjectedMono\n{\n    [Inject] private SignalBus? _bus;\n}", "CORDON001", "'Guard' must be declared partial" },
        { "public class Outer\n{\n    public sealed partial class Guard : InjectedMono\n    {\n        [Inject] private SignalBus? _bus;\n    }\n}", "CORDON001", "'Outer' must be declared partial: the injection points of 'Guard'" },
        { "public sealed partial class Guard : InjectedMono\n{\n    [Inject] private int _count;\n}", "CORDON002", "'Guard._count' cannot be injected: its type 'int'" },
        { "public sealed partial class Guard<T> : InjectedMono\n{\n    [Inject] private T? _any;\n}", "CORDON002", "'Guard._any' cannot be injected: its type 'T" },
        { "public sealed partial class Guard : InjectedMono\n{\n    [Inject] private static SignalBus? _bus;\n}", "CORDON003", "'Guard._bus' cannot be injected: it is static" },
        { "public sealed partial class Guard : InjectedMono\n{\n    [Inject] private readonly SignalBus? _bus = null;\n}", "CORDON003", "'Guard._bus' cannot be injected: it is readonly" },
        { "public sealed partial class Guard : Behaviour\n{\n    [Inject] private SignalBus? _bus;\n}", "CORDON004", "'Guard' has injected fields but does not derive from InjectedMono" },
        { "public sealed partial class Guard : InjectedMono\n{\n    [Inject] private SignalBus? _bus;\n    protected override void DeclareInjectionPoints(InjectionPointList points) => base.DeclareInjectionPoints(points);\n}", "CORDON005", "'Guard' declares DeclareInjectionPoints by hand" },
        { "public sealed partial class Guard : InjectedMono\n{\n    [Inject((InjectionKind)9)] private SignalBus? _bus;\n}", "CORDON006", "'Guard._bus' names an injection kind that does not exist" },
        { "public sealed class Guard : InjectedMono\n{\n    private SignalBus? _bus;\n    protected override void DeclareInjectionPoints(InjectionPointList points)\n    {\n        points.Add<Guard, SignalBus>(InjectionKind.In, \"_bus\", static (c, v) => c._bus = v);\n        base.DeclareInjectionPoints(points);\n    }\n}", "CORDON007", "'Guard' writes DeclareInjectionPoints by hand: mark its fields with [Inject]" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_named_by_the_build_and_nothing_is_generated_for_the_class(string source, string rule, string words)
    {
        var run = Run(("Guard.cs", Usings + "using Cordon.Engine.Core;\nnamespace Demo;\n" + source + "\n"));

        // A declaration written by hand is named as well when the class also marks fields.
        var diagnostic = Assert.Single(run.Diagnostics, d => d.Id == rule);
        // Besides the expected rule only CORDON007 may appear, so a fault that sets off some other
        // rule fails here.
        Assert.All(run.Diagnostics, d => Assert.Contains(d.Id, new[] { rule, "CORDON007" }));
        // Written by hand is a warning (the build treats it as an error) so that a deliberate one can be suppressed.
        Assert.Equal(rule == "CORDON007" ? DiagnosticSeverity.Warning : DiagnosticSeverity.Error, diagnostic.Severity);
        Assert.Contains(words, diagnostic.GetMessage(), StringComparison.Ordinal);
        // The path is the one given to the parser, which shows that the report points into the
        // class's source.
        Assert.Equal("Guard.cs", diagnostic.Location.GetLineSpan().Path);
        Assert.Empty(run.Generated);
    }

    /// <summary>
    /// Diagnostics holds what the generator reported; CompileErrors holds the compiler's errors for
    /// the sources and the generated code together.
    /// </summary>
    private sealed record GeneratorRun(ImmutableArray<Diagnostic> Diagnostics, IReadOnlyList<string> Generated, IReadOnlyList<Diagnostic> CompileErrors);

    private static GeneratorRun Run(params (string Path, string Text)[] files)
    {
        // The sources and the generated code must be parsed with the same options, because Roslyn
        // refuses a compilation whose trees differ in language version. The driver therefore gets
        // this object too.
        var options = new CSharpParseOptions(LanguageVersion.Latest);
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(f.Text, options, f.Path));
        var compilation = CSharpCompilation.Create(
            "Demo",
            trees,
            References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        GeneratorDriver driver = CSharpGeneratorDriver.Create(new InjectionPointGenerator().AsSourceGenerator()).WithUpdatedParseOptions(options);
        // A driver is immutable: the run returns a new one that carries the results, and
        // GetRunResult has to be asked of that one. The output compilation is the input with the
        // generated trees added.
        driver = driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        var generated = driver.GetRunResult().Results.SelectMany(r => r.GeneratedSources).Select(s => s.SourceText.ToString()).ToList();
        // Warnings are dropped here, so a test that cares about one has to check the generated
        // text.
        var errors = output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        return new GeneratorRun(diagnostics, generated, errors);
    }

    private static IEnumerable<MetadataReference> References()
    {
        // The .NET host lists the assemblies it can load under this key, joined by the system's
        // path separator. Without them the compilation would not even find System.Object, and
        // every source would show errors.
        string platform = (string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!;
        foreach (string path in platform.Split(Path.PathSeparator))
        {
            yield return MetadataReference.CreateFromFile(path);
        }
        // These two supply the types the sources name, such as InjectedMono and Transform, each
        // found through the assembly that the test itself has loaded.
        yield return MetadataReference.CreateFromFile(typeof(InjectedMono).Assembly.Location);
        yield return MetadataReference.CreateFromFile(typeof(Cordon.Engine.SceneGraph.Transform).Assembly.Location);
    }
}
