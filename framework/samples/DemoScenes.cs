using Cordon.Engine.SceneGraph;

namespace Template.Samples;

/// <summary>
/// The demonstration scenes of the framework samples, each built from code with everything it needs: the system
/// object (injection container and services), a camera, the sample's objects and its UI. They are not in any build
/// list; a runtime loads one with <c>runtime.LoadScene(definition)</c> (build index −1).
/// <list type="bullet">
/// <item>"injection": W A S D move two cubes, one through an injected service, one through an injected
/// <c>SingleMono</c>; a crate's rigid body is reported by name in the log.</item>
/// <item>"signals": W A S D move a cube through signals on the scene's bus.</item>
/// <item>"pool": each release of Space takes a cube from the object pool; it returns after 2 seconds.</item>
/// <item>"money": two buttons add 10 and take 20; the counter shows the money.</item>
/// </list>
/// </summary>
public static partial class DemoScenes
{
    /// <summary>The argument of <c>--demo</c> that lists the names instead of opening a scene.</summary>
    public const string ListArgument = "list";

    private static readonly (SceneDefinition Definition, string Description)[] Registry =
    [
        (new SceneDefinition(Injection, BuildInjection), "W A S D move two cubes: one reads an injected service, one moves an injected SingleMono"),
        (new SceneDefinition(Signals, BuildSignals), "W A S D move a cube through InputSignalData signals on the scene's bus"),
        (new SceneDefinition(PoolScene, BuildPool), "each release of Space takes a cube from the object pool; it goes back after 2 seconds"),
        (new SceneDefinition(Money, BuildMoney), "two buttons add 10 and take 20 money; the counter shows the stored money"),
    ];

    public const string Injection = "injection";
    public const string Signals = "signals";
    public const string PoolScene = "pool";
    public const string Money = "money";

    /// <summary>The names of the demonstration scenes, in listing order.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Registry, entry => entry.Definition.Name);

    /// <summary>Every demonstration scene, in listing order.</summary>
    public static IReadOnlyList<SceneDefinition> All { get; } = Array.ConvertAll(Registry, entry => entry.Definition);

    /// <summary>The scene called <paramref name="name"/> (compared without regard to case), or false.</summary>
    public static bool TryGet(string name, out SceneDefinition definition)
    {
        foreach (var entry in Registry)
        {
            if (string.Equals(entry.Definition.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                definition = entry.Definition;
                return true;
            }
        }
        definition = null!;
        return false;
    }

    /// <summary>The scene called <paramref name="name"/>; an unknown name is refused with the list of known ones.</summary>
    public static SceneDefinition Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return TryGet(name, out var definition)
            ? definition
            : throw new KeyNotFoundException($"no demonstration scene is named '{name}'; known: {string.Join(", ", Names)}");
    }

    /// <summary>One line per scene, "name  description".</summary>
    public static void WriteList(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        int width = Names.Max(n => n.Length) + 2;
        foreach (var (definition, description) in Registry)
        {
            output.WriteLine(definition.Name.PadRight(width) + description);
        }
    }

    /// <summary>
    /// The command line's <c>--demo ARGUMENT</c>: "list" writes the names to <paramref name="output"/> and returns 0
    /// without opening anything; a known name hands its scene to <paramref name="open"/> (which runs it, typically in
    /// the window) and returns 0; a missing or unknown name writes why to <paramref name="error"/> and returns 2.
    /// </summary>
    public static int RunCommand(string? argument, TextWriter output, TextWriter error, Action<SceneDefinition> open)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        ArgumentNullException.ThrowIfNull(open);
        if (string.IsNullOrWhiteSpace(argument))
        {
            error.WriteLine($"cordon: --demo needs a scene name or '{ListArgument}'; known: {string.Join(", ", Names)}");
            return 2;
        }
        if (string.Equals(argument, ListArgument, StringComparison.OrdinalIgnoreCase))
        {
            WriteList(output);
            return 0;
        }
        if (!TryGet(argument, out var definition))
        {
            error.WriteLine($"cordon: no demonstration scene is named '{argument}'; known: {string.Join(", ", Names)}");
            return 2;
        }
        open(definition);
        return 0;
    }
}
