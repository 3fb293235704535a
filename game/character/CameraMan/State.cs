using _Project.Scripts.General;
using Cordon.Engine.SceneGraph;
using Template.Scripts.RuntimeUtils;
using Template.Scripts.Signal;

namespace _Project.Scripts.Character.CameraMan;

// The type, not the namespace of the same name next to this one.
using Configs = _Project.Scripts.System.Configs;
using LevelHelper = _Project.Scripts.System.LevelHelper;

/// <summary>
/// One behaviour of a camera man, run by his <see cref="StateMachine"/> under a name. The state machine hands it its
/// references at its start and calls the four operations; a state's own engine callbacks are not used. States sit
/// on the camera man's root object and move and turn its transform.
/// </summary>
public abstract class State : Behaviour
{
    public StateMachine? StateMachine { get; set; }

    public SignalBus? SignalBus { get; set; }

    public WaitSystem? WaitSystem { get; set; }

    public Configs? Configs { get; set; }

    public CrimePlace? CrimePlace { get; set; }

    public AnimatorHelper? AnimatorHelper { get; set; }

    public LevelHelper? LevelHelper { get; set; }

    public CameraMan? CameraMan { get; set; }

    public RayOrigin? RayOrigin { get; set; }

    /// <summary>The state becomes active; <see cref="StateMachine.ActiveStateName"/> already reports its name.</summary>
    public abstract void StateEnter();

    /// <summary>Once per frame while active.</summary>
    public abstract void StateUpdate();

    /// <summary>Once per fixed physics step while active.</summary>
    public abstract void StateFixedUpdate();

    /// <summary>Another state takes over; <see cref="StateMachine.ActiveStateName"/> already reports the new name.</summary>
    public abstract void StateExit();
}
