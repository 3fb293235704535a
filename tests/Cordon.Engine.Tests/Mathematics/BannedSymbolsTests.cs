/*
 * Reads build/BannedSymbols.txt and looks up each entry by reflection. Lines feeds both tests: one
 * case per entry through Entries, and the set of ids that must be present. Resolves takes a
 * documentation id apart and relies on FindType for the type and Describe for matching parameters.
 */
using System.Reflection;

namespace Cordon.Engine.Tests.Mathematics;

/// <summary>
/// The list of calls the build refuses in simulation code: an entry that names no real member bans nothing and
/// is silently ignored by the analyser, so each must resolve, and each must tell the reader what to use instead.
/// </summary>
public sealed class BannedSymbolsTests
{
    public static TheoryData<string> Entries()
    {
        var data = new TheoryData<string>();
        foreach (string line in Lines())
        {
            data.Add(line);
        }
        return data;
    }

    private static IEnumerable<string> Lines() => File.ReadAllLines(ListPath()).Where(line => line.Length > 0 && !line.StartsWith('#'));

    [Theory]
    [MemberData(nameof(Entries))]
    public void Every_banned_entry_names_a_real_member_and_its_replacement(string entry)
    {
        // Above zero rules out both a missing semicolon (-1) and an empty id (0).
        int semicolon = entry.IndexOf(';');
        Assert.True(semicolon > 0, $"'{entry}' has no ';' before its message");
        string id = entry[..semicolon];
        string message = entry[(semicolon + 1)..];

        Assert.True(message.Contains("use ", StringComparison.Ordinal) || message.Contains("comes from", StringComparison.Ordinal)
            || message.Contains("writes", StringComparison.Ordinal), $"'{id}': the message '{message}' names no replacement");
        Assert.True(Resolves(id), $"'{id}' names no member of the runtime's libraries");
    }

    [Fact]
    public void The_lane_combining_operations_of_every_vector_type_are_listed()
    {
        // Ids are compared as exact text, so a parameter list must be written just as below,
        // without spaces; a method without parameters has no parentheses.
        var ids = Lines().Select(line => line.Split(';')[0]).ToHashSet();

        foreach (string type in new[] { "Vector2", "Vector3", "Vector4" })
        {
            Assert.Contains($"M:System.Numerics.{type}.Length", ids);
            Assert.Contains($"M:System.Numerics.{type}.Dot(System.Numerics.{type},System.Numerics.{type})", ids);
            Assert.Contains($"M:System.Numerics.{type}.Normalize(System.Numerics.{type})", ids);
        }
        Assert.Contains("M:System.Numerics.Matrix4x4.Invert(System.Numerics.Matrix4x4,System.Numerics.Matrix4x4@)", ids);
        Assert.Contains("M:System.Numerics.Quaternion.op_Multiply(System.Numerics.Quaternion,System.Numerics.Quaternion)", ids);
    }

    /// <summary>
    /// Climbs from the test's output folder towards the root and takes the first match, so the
    /// depth of the output folder does not matter.
    /// </summary>
    private static string ListPath()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string path = Path.Combine(folder.FullName, "build", "BannedSymbols.txt");
            if (File.Exists(path))
            {
                return path;
            }
        }
        throw new FileNotFoundException("build/BannedSymbols.txt was not found above the test's folder");
    }

    /// <summary>
    /// An id is a kind letter, a colon, a dotted path and perhaps parameters.
    /// "M:System.Numerics.Vector2.Dot(System.Numerics.Vector2,System.Numerics.Vector2)" gives the
    /// type System.Numerics.Vector2, the name Dot and two parameter types.
    /// </summary>
    private static bool Resolves(string id)
    {
        char kind = id[0];
        string rest = id[2..];
        if (kind == 'T')
        {
            return FindType(rest) is not null;
        }
        int paren = rest.IndexOf('(');
        // The parameters are cut off first because their type names contain dots too, and the last
        // dot has to be the one before the member's name.
        string path = paren < 0 ? rest : rest[..paren];
        int dot = path.LastIndexOf('.');
        Type? type = FindType(path[..dot]);
        string name = path[(dot + 1)..];
        if (type is null)
        {
            return false;
        }
        const BindingFlags all = BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance;
        if (kind == 'P')
        {
            return type.GetProperty(name, all) is not null;
        }
        string[] parameters = paren < 0 ? [] : rest[(paren + 1)..^1].Split(',', StringSplitOptions.RemoveEmptyEntries);
        // Documentation ids write a constructor as "#ctor", while reflection lists constructors
        // apart from methods.
        IEnumerable<MethodBase> candidates = name == "#ctor"
            ? type.GetConstructors()
            : type.GetMethods(all).Where(m => m.Name == name);
        // One overload must match the whole list in order; a right name with wrong parameters does
        // not resolve.
        return candidates.Any(m => m.GetParameters().Select(Describe).SequenceEqual(parameters));
    }

    /// <summary>
    /// Ids mark a by-reference parameter with a trailing "@", where reflection's own name ends in
    /// "&amp;", so the element type is named and the mark added.
    /// </summary>
    private static string Describe(ParameterInfo parameter) =>
        parameter.ParameterType.IsByRef ? parameter.ParameterType.GetElementType()!.FullName + "@" : parameter.ParameterType.FullName!;

    /// <summary>
    /// Given a name without an assembly, Type.GetType searches only the calling assembly and the
    /// core library, hence the further tries in the assemblies of Vector3, Stopwatch and Console. A
    /// banned type from elsewhere needs its assembly added here.
    /// </summary>
    private static Type? FindType(string name) =>
        Type.GetType(name) ?? typeof(System.Numerics.Vector3).Assembly.GetType(name) ?? typeof(System.Diagnostics.Stopwatch).Assembly.GetType(name)
        ?? typeof(Console).Assembly.GetType(name);
}
