/*
 * Tests how the window's size and fullscreen state survive between runs, by saving to and loading
 * from a real file. xUnit builds a new instance for each test case, so each gets its own folder,
 * made in the constructor and deleted in Dispose.
 */
using Cordon.App;
using Cordon.Engine.Diagnostics;

namespace Cordon.Window.Tests;

public sealed class WindowMemoryTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cordon-memory-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder must exist first, because File.WriteAllText creates a file but not its folder.
    /// </summary>
    public WindowMemoryTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_saved_size_is_written_as_width_and_height_and_read_back()
    {
        WindowMemory.Save(_folder, 720, 1280, new Log());

        Assert.Equal("""{"width":720,"height":1280}""", File.ReadAllText(Path.Combine(_folder, WindowMemory.FileName)));
        Assert.Equal((720, 1280), WindowMemory.Load(_folder, TextWriter.Null));
    }

    [Fact]
    public void A_window_filling_the_screen_is_remembered_with_its_size_as_a_window()
    {
        WindowMemory.Save(_folder, 720, 1280, new Log(), fullscreen: true);

        // The fullscreen member appears here but not in the plain save above, so the exact text
        // pins both forms.
        Assert.Equal("""{"width":720,"height":1280,"fullscreen":true}""", File.ReadAllText(Path.Combine(_folder, WindowMemory.FileName)));
        Assert.Equal((720, 1280), WindowMemory.Load(_folder, TextWriter.Null, out bool fullscreen));
        Assert.True(fullscreen);
    }

    /// <summary>
    /// In order: a missing height, a string, a fraction, a width too small, a height too large, an
    /// array, text cut short and an empty file.
    /// </summary>
    [Theory]
    [InlineData("""{"width":720}""")]
    [InlineData("""{"width":720,"height":"1280"}""")]
    [InlineData("""{"width":720.5,"height":1280}""")]
    [InlineData("""{"width":100,"height":1280}""")]
    [InlineData("""{"width":720,"height":99999}""")]
    [InlineData("""[720,1280]""")]
    [InlineData("""{"width":720,"hei""")]
    [InlineData("")]
    public void A_damaged_or_out_of_range_file_gives_no_size(string text)
    {
        File.WriteAllText(Path.Combine(_folder, WindowMemory.FileName), text);

        Assert.Null(WindowMemory.Load(_folder, TextWriter.Null));
    }
}
