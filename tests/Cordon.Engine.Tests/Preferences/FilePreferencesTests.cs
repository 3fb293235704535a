using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Preferences;

namespace Cordon.Engine.Tests.Preferences;

public sealed class FilePreferencesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cordon-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void A_value_survives_a_new_runtime_on_the_same_folder()
    {
        var first = new GameRuntime(new RuntimeOptions { DataFolder = _folder });
        first.Preferences.SetInt("CurrentScene", 4);
        first.Preferences.SetInt("PlayerMoney", -7);

        var second = new GameRuntime(new RuntimeOptions { DataFolder = _folder });
        Assert.Equal(4, second.Preferences.GetInt("CurrentScene", 1));
        Assert.Equal(-7, second.Preferences.GetInt("PlayerMoney"));
        Assert.Equal(1, second.Preferences.GetInt("Missing", 1));
        Assert.False(File.Exists(Path.Combine(_folder, FilePreferences.FileName + ".tmp")));
    }

    [Theory]
    [InlineData("{ \"CurrentScene\": 3, ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"CurrentScene\": \"three\" }")]
    [InlineData("{ \"CurrentScene\": 3.5 }")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_set_aside_and_defaults_load(string content)
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, FilePreferences.FileName);
        File.WriteAllText(path, content);
        var log = new MemoryLogSink();
        var logObject = new Log();
        logObject.AddSink(log);

        var preferences = FilePreferences.Open(_folder, logObject);

        Assert.Equal(1, preferences.GetInt("CurrentScene", 1));
        string aside = Assert.Single(Directory.GetFiles(_folder, FilePreferences.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(log.TextsAt(LogLevel.Warning));
        Assert.Contains(path, warning);

        // The game goes on and writes a fresh file.
        preferences.SetInt("CurrentScene", 2);
        Assert.Equal(2, FilePreferences.Open(_folder, logObject).GetInt("CurrentScene", 1));
    }

    [Fact]
    public void A_failed_write_keeps_the_value_in_memory_and_warns_once()
    {
        var log = new MemoryLogSink();
        var logObject = new Log();
        logObject.AddSink(log);
        var preferences = FilePreferences.Open(_folder, logObject);
        preferences.SetInt("Haptic", 0);
        // A folder where the temporary file should go makes every write fail.
        Directory.CreateDirectory(Path.Combine(_folder, FilePreferences.FileName + ".tmp"));

        preferences.SetInt("Haptic", 1);
        preferences.SetInt("Tutorial", 1);

        Assert.Equal(1, preferences.GetInt("Haptic"));
        Assert.Single(log.TextsAt(LogLevel.Warning));
        Assert.Equal(0, FilePreferences.Open(_folder, new Log()).GetInt("Haptic", 5));
    }
}
