using Cordon.Engine.Rendering;
using Template.Scripts.Signal;

namespace _Project.Scripts.Ui;

/// <summary>The finale's photo is taken: <see cref="Texture"/> holds the picture (the photo camera's render texture) for the newspaper.</summary>
public readonly record struct ShowFinalGazeta(Texture? Texture) : ISignal;
