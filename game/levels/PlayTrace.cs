using System.Globalization;
using System.Numerics;
using System.Text;
using _Project.Scripts.Character;
using _Project.Scripts.Rope;
using _Project.Scripts.System;
using Cordon.Engine.Core;
using Cordon.Engine.SceneGraph;
using CameraManComponent = _Project.Scripts.Character.CameraMan.CameraMan;

namespace _Project.Scripts.Levels;

/// <summary>
/// Writes how a level was played, one JSON object per line, for authors and tests: a line per frame of each level
/// played (<c>level</c> build index, <c>frame</c> from 1 at the level's load, the policeman's world
/// <c>position</c>, the rope's rest <c>length</c> and <c>strain</c>, each reporter's world position and state), and
/// once the level outcome arbiter decides, a last line for that level:
/// <c>{"level":1,"frame":412,"outcome":"lost","cause":"photo"}</c> with the cause one of "won", "photo",
/// "ran-into-reporter", "rope-torn" (<see cref="LevelOutcome"/>). Frames after the decision are not written; a level
/// left undecided ends with the outcome "unfinished" when the trace is finished. Call <see cref="AfterFrame"/> after
/// each tick; positions are written with invariant formatting, to 4 decimals.
/// </summary>
public sealed class PlayTrace(TextWriter writer)
{
    private readonly StringBuilder _line = new(512);
    private readonly List<CameraManComponent> _men = new(16);
    private Scene? _scene;
    private long _sceneStartFrame;
    private bool _decided;

    /// <summary>Lines written so far.</summary>
    public int Lines { get; private set; }

    /// <summary>Writes the frame just ticked by <paramref name="runtime"/>, and the outcome line when it was decided in it.</summary>
    public void AfterFrame(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var scene = runtime.Scene;
        if (!ReferenceEquals(scene, _scene))
        {
            Finish();
            _scene = scene;
            _sceneStartFrame = runtime.Time.FrameCount - 1;
            _decided = false;
        }
        var helper = scene.FindFirst<LevelHelper>();
        if (_decided || helper is null || scene.BuildIndex < 1)
        {
            return;
        }
        long frame = runtime.Time.FrameCount - _sceneStartFrame;
        WriteFrame(scene, frame);
        if (helper.Outcome != LevelOutcome.Playing)
        {
            _decided = true;
            WriteOutcome(scene.BuildIndex, helper.OutcomeFrame - _sceneStartFrame, helper.Outcome);
        }
    }

    /// <summary>Ends the trace of the level being followed: an undecided one gets the outcome "unfinished". Flushes the writer.</summary>
    public void Finish()
    {
        if (_scene is { BuildIndex: >= 1 } scene && !_decided && scene.FindFirst<LevelHelper>() is not null && Lines > 0)
        {
            _decided = true;
            WriteOutcome(scene.BuildIndex, -1, LevelOutcome.Playing);
        }
        writer.Flush();
    }

    private void WriteFrame(Scene scene, long frame)
    {
        var line = _line.Clear();
        line.Append("{\"level\":").Append(scene.BuildIndex.ToString(CultureInfo.InvariantCulture));
        line.Append(",\"frame\":").Append(frame.ToString(CultureInfo.InvariantCulture));
        if (scene.FindFirst<PoliceManController>() is { } police)
        {
            line.Append(",\"policeman\":{\"position\":");
            Append(line, police.Transform.Position);
            line.Append(",\"state\":\"").Append(police.State.ToString()).Append("\"}");
        }
        if (scene.FindFirst<RopeHandler>() is { } rope)
        {
            line.Append(",\"rope\":{\"length\":");
            Append(line, rope.RopeLength);
            line.Append(",\"allowance\":");
            Append(line, rope.RopeAllowance);
            line.Append(",\"strain\":");
            Append(line, rope.RopeStrain);
            line.Append('}');
        }
        line.Append(",\"reporters\":[");
        _men.Clear();
        scene.FindAll(_men);
        for (int i = 0; i < _men.Count; i++)
        {
            if (i > 0)
            {
                line.Append(',');
            }
            line.Append("{\"position\":");
            Append(line, _men[i].Transform.Position);
            line.Append(",\"state\":\"").Append(_men[i].StateMachine?.ActiveStateName ?? "").Append("\"}");
        }
        line.Append("]}");
        Emit(line);
    }

    private void WriteOutcome(int level, long frame, LevelOutcome outcome)
    {
        var line = _line.Clear();
        line.Append("{\"level\":").Append(level.ToString(CultureInfo.InvariantCulture));
        if (frame >= 0)
        {
            line.Append(",\"frame\":").Append(frame.ToString(CultureInfo.InvariantCulture));
        }
        string result = outcome switch
        {
            LevelOutcome.Won => "won",
            LevelOutcome.Playing => "unfinished",
            _ => "lost",
        };
        line.Append(",\"outcome\":\"").Append(result).Append('"');
        if (outcome != LevelOutcome.Playing)
        {
            line.Append(",\"cause\":\"").Append(outcome.Name()).Append('"');
        }
        line.Append('}');
        Emit(line);
    }

    private void Emit(StringBuilder line)
    {
        writer.WriteLine(line);
        Lines++;
    }

    private static void Append(StringBuilder line, Vector3 v)
    {
        line.Append('[');
        Append(line, v.X);
        line.Append(',');
        Append(line, v.Y);
        line.Append(',');
        Append(line, v.Z);
        line.Append(']');
    }

    private static void Append(StringBuilder line, float value) =>
        line.Append(float.IsFinite(value) ? MathF.Round(value, 4).ToString("0.####", CultureInfo.InvariantCulture) : "null");
}
