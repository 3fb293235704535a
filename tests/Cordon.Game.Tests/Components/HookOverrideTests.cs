using System.Reflection;
using System.Reflection.Emit;
using Cordon.Engine.SceneGraph;
using _Project.Scripts.Configs.SObjects;
using Template.Scripts.DI;

namespace Cordon.Game.Tests.Components;

/// <summary>
/// The empty base body of a frame hook takes its component off that hook's list, so an override that called it
/// would lose its own later calls: no component type of the engine, the framework or the game does.
/// </summary>
public sealed class HookOverrideTests
{
    private static readonly string[] HookNames = ["OnFirstFrame", "OnFixedStep", "OnFrame", "OnAfterFrame"];

    [Fact]
    public void No_override_of_a_frame_hook_calls_the_base_one()
    {
        Assembly[] shipped = [typeof(Component).Assembly, typeof(MonoDI).Assembly, typeof(GeneralConfigs).Assembly];
        var baseHooks = HookNames.Select(n => typeof(Component).GetMethod(n, BindingFlags.Instance | BindingFlags.NonPublic)!).ToList();
        Assert.All(baseHooks, Assert.NotNull);

        var checkedOverrides = new List<string>();
        var offenders = new List<string>();
        foreach (var type in shipped.SelectMany(a => a.GetTypes()).Where(t => t.IsSubclassOf(typeof(Component))))
        {
            foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (!HookNames.Contains(method.Name) || method.GetParameters().Length != 0 || method.GetBaseDefinition().DeclaringType != typeof(Component))
                {
                    continue;
                }
                checkedOverrides.Add($"{type.Name}.{method.Name}");
                if (CalledMethods(method).Any(baseHooks.Contains))
                {
                    offenders.Add($"{type.FullName}.{method.Name}");
                }
            }
        }

        Assert.True(checkedOverrides.Count > 20, $"only {checkedOverrides.Count} overrides found");
        Assert.Empty(offenders);
    }

    /// <summary>The methods a body names with a direct (non-virtual) call, as the compiler writes base.Hook().</summary>
    private static IEnumerable<MethodBase> CalledMethods(MethodInfo method)
    {
        byte[] il = method.GetMethodBody()?.GetILAsByteArray() ?? [];
        for (int i = 0; i + 4 < il.Length; i++)
        {
            if (il[i] != OpCodes.Call.Value)
            {
                continue;
            }
            MethodBase? called = null;
            try
            {
                called = method.Module.ResolveMethod(BitConverter.ToInt32(il, i + 1), method.DeclaringType?.GetGenericArguments(), null);
            }
            catch (ArgumentException)
            {
                // A byte of an operand that happens to look like the call instruction.
            }
            if (called is not null)
            {
                yield return called;
            }
        }
    }
}
