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
public sealed partial class StateMachine : InjectedMono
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

    [Inject]
    private Configs? _configs;
    [Inject]
    private LevelHelper? _levelHelper;
    [Inject(InjectionKind.Find)]
    private CrimePlace? _crimePlace;
    [Inject(InjectionKind.Get)]
    private AnimatorHelper? _animatorHelper;
    [Inject(InjectionKind.Get)]
    private CameraMan? _cameraMan;
    [Inject(InjectionKind.GetChild)]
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
}
