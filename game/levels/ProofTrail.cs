using System.Numerics;
using _Project.Scripts.Character;
using _Project.Scripts.Rope;
using Cordon.Engine.Core;
using Cordon.Engine.Rope;
using CameraManComponent = _Project.Scripts.Character.CameraMan.CameraMan;

namespace _Project.Scripts.Levels;

/// <summary>
/// What a proof's play left on the ground, for its picture: the policeman's and each camera man's ground positions
/// (x, z) frame by frame, and the rope's particles at the last frame. Fed after every frame by <see cref="AfterTick"/>.
/// </summary>
public sealed class ProofTrail
{
    private readonly List<Vector2> _policeMan = [];
    private readonly List<List<Vector2>> _cameraMen = [];
    private readonly List<Vector2> _rope = [];

    public IReadOnlyList<Vector2> PoliceMan => _policeMan;

    /// <summary>Each camera man's path, in the scene's order.</summary>
    public IReadOnlyList<IReadOnlyList<Vector2>> CameraMen => _cameraMen;

    /// <summary>The rope's particles at the last frame, from its root.</summary>
    public IReadOnlyList<Vector2> Rope => _rope;

    public void AfterTick(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var scene = runtime.Scene;
        if (scene.FindFirst<PoliceManController>() is { } police)
        {
            _policeMan.Add(LevelProof.Ground(police.Transform.Position));
        }
        int i = 0;
        foreach (var man in scene.FindAll<CameraManComponent>())
        {
            if (i == _cameraMen.Count)
            {
                _cameraMen.Add([]);
            }
            _cameraMen[i++].Add(LevelProof.Ground(man.Transform.Position));
        }
        if (scene.FindFirst<RopeHandler>()?.SceneObject.GetComponent<RopeActor>() is { } rope)
        {
            _rope.Clear();
            foreach (var particle in rope.Positions)
            {
                _rope.Add(LevelProof.Ground(particle));
            }
        }
    }
}
