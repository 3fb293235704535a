namespace Cordon.Window.Tests.Support;

/// <summary>
/// Which build of the game the tests start: the one built beside the tests (run through dotnet), or, with
/// CORDON_APP set to a published executable, that one. ./test.sh runs the window tests once so against the build
/// that ./publish.sh made.
/// </summary>
public static class AppUnderTest
{
    public const string Variable = "CORDON_APP";

    /// <summary>The published executable the tests start, or null for the build beside the tests.</summary>
    public static string? Published { get; } =
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path ? Path.GetFullPath(path) : null;

    /// <summary>The program to start and its first arguments, before the game's own.</summary>
    public static IReadOnlyList<string> Command()
    {
        if (Published is { } published)
        {
            return [published];
        }
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        return [dotnet, Path.Combine(AppContext.BaseDirectory, "cordon.dll")];
    }
}
