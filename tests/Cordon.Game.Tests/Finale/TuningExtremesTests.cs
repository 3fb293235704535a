using _Project.Scripts;
using _Project.Scripts.Levels;
using Cordon.Engine.Core;
using Cordon.Engine.Preferences;
using Cordon.Engine.Rendering;

namespace Cordon.Game.Tests.Finale;

/// <summary>
/// The game with tuning values at the ends of the ranges the configuration allows: every one is played through the
/// first level's solution and, losing, through the whole finale; the frames go on, nothing throws, and nothing the
/// renderer is handed (the main camera) turns to NaN.
/// </summary>
public sealed class TuningExtremesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cordon-tuning-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string> Extremes() =>
    [
        """{ "FinalCameraSize": 0 }""",
        """{ "FinalCameraTime": 0, "GazetaShowTime": 0, "FinalCameraSize": 3e38 }""",
        """{ "FinalCameraTime": 3e38, "GazetaShowTime": 3e38 }""",
        """{ "MoveSpeed": 0, "RotationSpeed": 0 }""",
        """{ "MoveSpeed": 3e38, "RotationSpeed": 3e38 }""",
        """{ "ElongationSpeed": 3e38, "ShorteningSpeed": 3e38 }""",
        """{ "ElongationSpeed": 0, "ShorteningSpeed": 0, "ElongationSrain": 1.3, "ShorteningSrain": 0.98 }""",
        """{ "MinTearStrain": 2, "MaxTearStrain": 2 }""",
        """{ "MinTearStrain": 3, "MaxTearStrain": 1.1, "MinStrainColor": [-1e30, 1e30, 0, 1], "MaxStrainColor": [1e30, -1e30, 3e38, -3e38] }""",
    ];

    [Theory]
    [MemberData(nameof(Extremes))]
    public void Every_allowed_tuning_value_plays_without_throwing_or_hanging(string tuning)
    {
        Levels.ContentCopy.To(_folder, "levels/02-two-reporters.json");
        File.WriteAllText(Path.Combine(_folder, "GeneralConfigs.json"), tuning);
        var content = ContentFolder.Read(_folder);
        Assert.True(content.IsSound, string.Join("; ", content.Problems));
        var runtime = new GameRuntime(new RuntimeOptions { Preferences = new MemoryPreferences(), Seed = 7 });
        GameContent.Install(runtime, content);
        runtime.LoadScene(1);
        runtime.Tick(LevelProof.FrameTime);
        var player = new SolutionPlayer(content.Levels[0].Solution!);

        // The solution, then long enough for every reporter to reach his spot and a default finale to end.
        for (int frame = 0; frame < 3000; frame++)
        {
            player.BeforeTick(runtime, LevelProof.FrameTime);
            runtime.Tick(LevelProof.FrameTime);
        }

        Assert.Equal(3001, runtime.Time.FrameCount);
        var camera = runtime.Scene.FindAll<Camera>().First(c => c.SceneObject.Tag == "MainCamera");
        Assert.True(float.IsFinite(camera.OrthographicSize), $"orthographic size {camera.OrthographicSize}");
        var position = camera.Transform.Position;
        Assert.True(float.IsFinite(position.X + position.Y + position.Z), $"camera at {position}");
    }
}
