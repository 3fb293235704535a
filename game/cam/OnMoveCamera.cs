using System.Numerics;
using Template.Scripts.Signal;

namespace _Project.Scripts.Cam;

/// <summary>The finale begins: the main camera flies so that <see cref="Position"/> (a world position) comes to the middle of its view.</summary>
public readonly record struct OnMoveCamera(Vector3 Position) : ISignal;
