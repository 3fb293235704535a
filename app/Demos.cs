using _Project.Scripts;
using _Project.Scripts.Content.Templates;
using Cordon.Engine.SceneGraph;
using Template.Samples;

namespace Cordon.App;

/// <summary>The demonstration scenes `--demo` can open: the framework's samples and the game's showcases.</summary>
internal static class Demos
{
    private const string ReportersDescription = "reporters run to the crime place, stop at a rope and flash their cameras";

    private const string ReportersName = "reporters";

    private const string PoliceName = "police";

    private const string PoliceDescription = "a small level to play: walk the rope across the reporters' way and reach the finish";

    /// <summary>
    /// Resolves `--demo <paramref name="argument"/>`: the scene to open in <paramref name="demo"/>, or null with the exit
    /// code to leave with (0 after `list`, 2 for an unknown name, which is reported with the known names).
    /// </summary>
    public static int Resolve(string argument, TextWriter output, TextWriter error, out SceneDefinition? demo)
    {
        demo = null;
        if (string.Equals(argument, ReportersName, StringComparison.OrdinalIgnoreCase))
        {
            demo = ReportersShowcase.Definition;
            return 0;
        }
        if (string.Equals(argument, PoliceName, StringComparison.OrdinalIgnoreCase))
        {
            demo = GameContent.PoliceFixture();
            return 0;
        }
        if (string.Equals(argument, DemoScenes.ListArgument, StringComparison.OrdinalIgnoreCase))
        {
            DemoScenes.WriteList(output);
            output.WriteLine($"{ReportersName}  {ReportersDescription}");
            output.WriteLine($"{PoliceName}  {PoliceDescription}");
            return 0;
        }
        SceneDefinition? found = null;
        int code = DemoScenes.RunCommand(argument, output, error, definition => found = definition);
        demo = found;
        if (demo is null && code != 0)
        {
            error.WriteLine($"cordon: also known: {ReportersName}, {PoliceName}");
        }
        return code;
    }
}
