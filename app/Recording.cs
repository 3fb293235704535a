using System.Text;
using _Project.Scripts.Levels;
using Cordon.Engine.Core;
using Cordon.Engine.Storage;

namespace Cordon.App;

/// <summary>
/// --record FILE: the player's stick in each level played is recorded (<see cref="SolutionRecorder"/>) and written
/// to FILE as a solution when the level's outcome is decided, or when the program quits in the middle of a level,
/// whole through the same safe writer as the preferences. The window then runs at the solutions' frame time, so the
/// recording replays exactly.
/// </summary>
public sealed class Recording(string path, TextWriter output)
{
    private readonly SolutionRecorder _recorder = new(Autoplay.FrameTime);
    private bool _written;
    private Cordon.Engine.SceneGraph.Scene? _scene;

    /// <summary>False once writing the file failed.</summary>
    public bool Ok { get; private set; } = true;

    /// <summary>Takes the frame just played; writes the file once the level is decided.</summary>
    public void AfterFrame(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!ReferenceEquals(runtime.Scene, _scene))
        {
            // A new level (or the same one again): a new recording.
            _scene = runtime.Scene;
            _written = false;
        }
        _recorder.AfterTick(runtime);
        if (_recorder.Ended && !_written)
        {
            Write("the level was decided");
        }
    }

    /// <summary>Writes a recording left unwritten when the program quits.</summary>
    public void Finish()
    {
        if (!_written && _recorder.Frames > 0)
        {
            Write("the program quit");
        }
    }

    private void Write(string when)
    {
        _written = true;
        var solution = _recorder.ToSolution();
        try
        {
            string full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { } folder)
            {
                Directory.CreateDirectory(folder);
            }
            AtomicFile.WriteAllBytes(full, Encoding.UTF8.GetBytes(SolutionRecorder.ToJson(solution)));
            output.WriteLine($"cordon: --record: {when}: wrote {solution.Segments.Count} segments ({solution.Duration:0.00} s) to {full}");
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Ok = false;
            output.WriteLine($"cordon: --record: could not write '{path}': {failure.Message}");
        }
    }
}
