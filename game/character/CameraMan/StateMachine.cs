using _Project.Scripts.General;
using Template.Scripts.DI;

namespace _Project.Scripts.Character.CameraMan;

// The type, not the namespace of the same name next to this one.
using Configs = _Project.Scripts.System.Configs;
using LevelHelper = _Project.Scripts.System.LevelHelper;

/// <summary>
/// A camera man's named states. At its start it indexes the authored <see cref="states"/> by name and hands each
/// state its references; no state is entered until the first <see cref="SetState"/>. Every frame the active state's
/// <see cref="State.StateUpdate"/> runs, every fixed step its <see cref="State.StateFixedUpdate"/>.
/// </summary>
public sealed class StateMachine : InjectedMono
{
    /// <summary>Logged when <see cref="SetState"/> is given a name that is not in the list.</summary>
    public const string UnknownStateError = "State does not exist";

#pragma warning disable IDE1006 // The authored list and the machine's state keep their content names.
    /// <summary>The authored states, in order; later entries of the same name replace earlier ones.</summary>
    public List<StateData> states = [];

    private readonly Dictionary<string, StateData> stateDict = new(StringComparer.Ordinal);
    private State? activeState;
    private string? activeStateName;
#pragma warning restore IDE1006

    private Configs? _configs;
    private LevelHelper? _levelHelper;
    private CrimePlace? _crimePlace;
    private AnimatorHelper? _animatorHelper;
    private CameraMan? _cameraMan;
    private RayOrigin? _rayOrigin;

    /// <summary>The name under which the active state was set; null before the first <see cref="SetState"/>.</summary>
    public string? ActiveStateName => activeStateName;

    /// <summary>The running state, or null.</summary>
    public State? ActiveState => activeState;

    public override void OnSyncStart()
    {
        foreach (var entry in states)
        {
            if (entry is null)
            {
                continue;
            }
            stateDict[entry.Name] = entry;
            var state = entry.Component;
            if (state is null)
            {
                continue;
            }
            state.StateMachine = this;
            state.SignalBus = SignalBus;
            state.WaitSystem = WaitSystem;
            state.Configs = _configs;
            state.CrimePlace = _crimePlace;
            state.AnimatorHelper = _animatorHelper;
            state.LevelHelper = _levelHelper;
            state.CameraMan = _cameraMan;
            state.RayOrigin = _rayOrigin;
        }
    }

    /// <summary>
    /// Switches to the state listed as <paramref name="name"/>: the old state's exit, then the new one's enter, both
    /// inside this call and with <see cref="ActiveStateName"/> already set to <paramref name="name"/>. The name of the
    /// active state (or another name of the same component) changes nothing; an unknown name logs
    /// "State does not exist" and changes nothing.
    /// </summary>
    public void SetState(string name)
    {
        if (name is null || !stateDict.TryGetValue(name, out var entry))
        {
            Runtime.Log.Error(UnknownStateError);
            return;
        }
        if (entry.Component == activeState)
        {
            return;
        }
        activeStateName = name;
        activeState?.StateExit();
        activeState = entry.Component;
        activeState?.StateEnter();
    }

    protected override void OnFrame() => activeState?.StateUpdate();

    protected override void OnFixedStep() => activeState?.StateFixedUpdate();

    protected override void DeclareInjectionPoints(InjectionPointList points)
    {
        points
            .Add<StateMachine, Configs>(InjectionKind.In, nameof(_configs), static (c, v) => c._configs = v)
            .Add<StateMachine, LevelHelper>(InjectionKind.In, nameof(_levelHelper), static (c, v) => c._levelHelper = v)
            .Add<StateMachine, CrimePlace>(InjectionKind.Find, nameof(_crimePlace), static (c, v) => c._crimePlace = v)
            .Add<StateMachine, AnimatorHelper>(InjectionKind.Get, nameof(_animatorHelper), static (c, v) => c._animatorHelper = v)
            .Add<StateMachine, CameraMan>(InjectionKind.Get, nameof(_cameraMan), static (c, v) => c._cameraMan = v)
            .Add<StateMachine, RayOrigin>(InjectionKind.GetChild, nameof(_rayOrigin), static (c, v) => c._rayOrigin = v);
        base.DeclareInjectionPoints(points);
    }
}
