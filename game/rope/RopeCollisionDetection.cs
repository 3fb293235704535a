using _Project.Scripts.Character.CameraMan;
using Cordon.Engine.Rope;
using Template.Scripts.DI;

namespace _Project.Scripts.Rope;

/// <summary>
/// Turns the rope solver's per-step contacts into two clean events per camera man: <see
/// cref="CameraMan.OnRopeCollisionEnter"/> when the rope starts holding him and <see
/// cref="CameraMan.OnRopeCollisionExit"/> when no contact has come for 20 steps. A contact counts when its signed
/// distance is below 0.025 and its collider's object is tagged "Camera". Each qualifying contact sets the collider's
/// countdown to 20; the end of every step lowers every countdown by 1 without bound and reports the exit when it
/// reads exactly 0. A contact that finds the countdown at 1 or below reports a new entry. Sits on the solver's
/// object; runs on the main thread inside the solver's step, contacts before the end of the step.
/// </summary>
public sealed partial class RopeCollisionDetection : InjectedMono
{
    /// <summary>A contact counts only when its signed distance is below this, world units.</summary>
    public const float ContactThreshold = 0.025f;

    /// <summary>Tag of the camera men's objects.</summary>
    public const string CameraTag = "Camera";

    /// <summary>Countdown set at every qualifying contact, in solver steps.</summary>
    public const int CountdownStart = 20;

    /// <summary>A contact that finds the countdown at or below this reports an entry again.</summary>
    public const int ReentryThreshold = 1;

    private readonly Dictionary<RopeCollider, int> _colliders = [];
    private readonly Dictionary<RopeCollider, CameraMan> _collidersComp = [];
    private readonly List<RopeCollider> _keys = [];
    private readonly HashSet<RopeCollider> _warned = [];
    [Inject(InjectionKind.Get)]
    private RopeSolver? _solver;

    /// <summary>The countdown of <paramref name="collider"/>, or null when it never had a qualifying contact.</summary>
    public int? CountdownOf(RopeCollider collider) => _colliders.TryGetValue(collider, out int value) ? value : null;

    public override void OnSyncStart()
    {
        if (_solver is null)
        {
            Runtime.Log.Error($"RopeCollisionDetection on '{SceneObject.Name}' has no rope solver on its object: camera men will not stop at the rope");
            return;
        }
        // Room for every camera man of the scene, so that the first contacts during play allocate nothing.
        int men = Scene.FindAll<CameraMan>(includeInactive: true).Count;
        _colliders.EnsureCapacity(men);
        _collidersComp.EnsureCapacity(men);
        _keys.EnsureCapacity(men);
        _solver.ContactsReported += OnSolverContacts;
        _solver.StepEnded += OnRopeUpdate;
    }

    /// <summary>One solver step's contacts, in list order; contacts of any particle of any rope count.</summary>
    public void OnSolverContacts(RopeSolver solver, RopeContactEvent contacts)
    {
        ArgumentNullException.ThrowIfNull(contacts);
        HandleContacts(contacts.Contacts);
    }

    /// <summary>The end of a solver step: every countdown goes down by one; one read as exactly 0 reports the exit.</summary>
    public void OnRopeUpdate(RopeSolver solver)
    {
        // Exits call into camera men, which may reach back here; walk a copy of the keys.
        _keys.Clear();
        foreach (var key in _colliders.Keys)
        {
            _keys.Add(key);
        }
        foreach (var collider in _keys)
        {
            int countdown = _colliders[collider];
            if (countdown == 0 && _collidersComp[collider] is { IsAlive: true } cameraMan)
            {
                cameraMan.OnRopeCollisionExit();
            }
            _colliders[collider] = _colliders[collider] - 1;
        }
    }

    /// <summary>Handles one qualifying contact with a camera man's rope collider.</summary>
    public void CheckCollision(RopeCollider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (!_colliders.TryGetValue(collider, out int countdown))
        {
            var cameraMan = collider.SceneObject.GetComponent<CameraMan>();
            if (cameraMan is null)
            {
                if (_warned.Add(collider))
                {
                    Runtime.Log.Warning($"object '{collider.SceneObject.Name}' is tagged \"{CameraTag}\" but has no CameraMan: its rope contacts are ignored");
                }
                return;
            }
            _collidersComp[collider] = cameraMan;
            cameraMan.OnRopeCollisionEnter();
        }
        else if (countdown <= ReentryThreshold && _collidersComp[collider] is { IsAlive: true } cameraMan)
        {
            cameraMan.OnRopeCollisionEnter();
        }
        _colliders[collider] = CountdownStart;
    }

    internal void HandleContacts(ReadOnlySpan<RopeContact> contacts)
    {
        var registry = RopeColliderRegistry.Of(Runtime);
        for (int i = 0; i < contacts.Length; i++)
        {
            ref readonly var contact = ref contacts[i];
            if (!(contact.Distance < ContactThreshold))
            {
                continue;
            }
            var collider = registry[contact.ColliderIndex];
            if (collider is null || !collider.IsAlive || collider.SceneObject.Tag != CameraTag)
            {
                continue;
            }
            CheckCollision(collider);
        }
    }
}
