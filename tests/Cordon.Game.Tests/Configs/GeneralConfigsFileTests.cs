/*
 * Pins how the tuning file is read: which defaults fill the gaps, which content is refused and
 * which is accepted with a warning. Parsing returns the configs or throws an exception that names
 * file, field and reason, while checking returns the configs together with a list of warnings. The
 * file name passed in is used only for the messages, since the JSON itself is given as text. The
 * last tests check the shipped file from disk and the numbers of the character states.
 */
using Cordon.Engine.Content;
using _Project.Scripts.Configs;
using Cordon.Engine.Rendering;

namespace Cordon.Game.Tests.Configs;

public sealed class GeneralConfigsFileTests
{
    [Fact]
    public void An_empty_file_reads_the_defaults()
    {
        var c = GeneralConfigsFile.Parse("{}", "GeneralConfigs.json");
        // The two lists are matched by position, so a new field has to go into the same place in
        // both.
        Assert.Equal(
            [50f, 5f, 10f, 1.11f, 40f, 1.05f, 1.7f, 2f, 4f, 40f, 3f],
            [c.MoveSpeed, c.RotationSpeed, c.ElongationSpeed, c.ElongationSrain, c.ShorteningSpeed, c.ShorteningSrain,
                c.MinTearStrain, c.MaxTearStrain, c.FinalCameraTime, c.FinalCameraSize, c.GazetaShowTime]);
        Assert.Equal(new Color(0, 0, 0, 0), c.MinStrainColor);
        Assert.Equal(new Color(0, 0, 0, 0), c.MaxStrainColor);
    }

    [Fact]
    public void Given_fields_override_the_defaults_and_others_stay()
    {
        // The value 1.3 is the upper end of the allowed range and is accepted, whereas 1.31 is
        // refused in the rows below: the bounds are inclusive.
        var c = GeneralConfigsFile.Parse("""{ "MoveSpeed": 12.5, "ElongationSrain": 1.3, "MaxStrainColor": [1, 0, 0, 1] }""", "g.json");
        Assert.Equal(12.5f, c.MoveSpeed);
        Assert.Equal(1.3f, c.ElongationSrain);
        Assert.Equal(new Color(1, 0, 0, 1), c.MaxStrainColor);
        Assert.Equal(5f, c.RotationSpeed);
    }

    /// <summary>
    /// The field is empty when the whole text is at fault, and carries an index when one part of a
    /// colour is. The real field name is "ElongationSrain", so the regular spelling
    /// "ElongationStrain" is refused as unknown. The number 1e39 is above the largest float, about
    /// 3.4e38, and is refused even where the range has no upper end; the message quotes it as
    /// written.
    /// </summary>
    [Theory]
    [InlineData("""{ "MoveSpeed": -1 }""", "MoveSpeed", "at least 0")]
    [InlineData("""{ "ElongationSrain": 1.31 }""", "ElongationSrain", "from 0.98 to 1.3")]
    [InlineData("""{ "ShorteningSrain": 0.9 }""", "ShorteningSrain", "from 0.98 to 1.3")]
    [InlineData("""{ "MaxTearStrain": 3.5 }""", "MaxTearStrain", "from 1.1 to 3")]
    [InlineData("""{ "MoveSpeed": "fast" }""", "MoveSpeed", "must be a number")]
    [InlineData("""{ "MinStrainColor": [1, 0, 0] }""", "MinStrainColor", "four numbers")]
    [InlineData("""{ "MinStrainColor": [1, 0, "red", 1] }""", "MinStrainColor[2]", "must be a number")]
    [InlineData("""{ "ElongationStrain": 1.1 }""", "ElongationStrain", "not a field")]
    [InlineData("""{ "MoveSpeed": 50 """, "", "not valid JSON")]
    [InlineData("""[50]""", "", "must be an object")]
    [InlineData("""{ "GazetaShowTime": 1e39 }""", "GazetaShowTime", "is 1e39, must be at least 0")]
    [InlineData("""{ "MaxStrainColor": [1, 0, 1e39, 1] }""", "MaxStrainColor[2]", "is 1e39")]
    [InlineData("""{ "MoveSpeed": 7, "MoveSpeed": 8 }""", "MoveSpeed", "is given twice")]
    public void A_bad_file_is_refused_naming_the_file_the_field_and_the_reason(string json, string field, string reason)
    {
        var failure = Assert.Throws<ContentFileException>(() => GeneralConfigsFile.Parse(json, "content/GeneralConfigs.json"));
        Assert.Equal("content/GeneralConfigs.json", failure.File);
        Assert.Equal(field, failure.Field);
        Assert.Contains(reason, failure.Message);
        // The message has to begin with the file as well, so that it is useful when only its text
        // is shown.
        Assert.StartsWith("content/GeneralConfigs.json", failure.Message);
    }

    /// <summary>
    /// Each row must give exactly one warning, so related fields are set where a default would add
    /// another. With "MaxTearStrain" at 1.2 the default "MinTearStrain" of 1.7 would lie above it
    /// and be warned of too, hence the 1.1. The value 3e38 still fits into a float and is therefore
    /// a warning, not a refusal; 7200 s are the 2 hours of the message.
    /// </summary>
    [Theory]
    [InlineData("""{ "GazetaShowTime": 3e38 }""", "GazetaShowTime", "longer than anyone plays")]
    [InlineData("""{ "FinalCameraTime": 7200 }""", "FinalCameraTime", "a lost level waits 2 hours")]
    [InlineData("""{ "MinTearStrain": 2.5, "MaxTearStrain": 2 }""", "MinTearStrain", "tears before its colour turns")]
    [InlineData("""{ "MaxTearStrain": 1.2, "MinTearStrain": 1.1, "ElongationSrain": 1.25 }""", "MaxTearStrain", "tears before it pays out")]
    [InlineData("""{ "FinalCameraSize": 0 }""", "FinalCameraSize", "until nothing is seen")]
    [InlineData("""{ "MoveSpeed": 0 }""", "MoveSpeed", "cannot walk")]
    [InlineData("""{ "MinStrainColor": [-1e30, 0, 0, 1] }""", "MinStrainColor[0]", "runs from 0 to 1")]
    public void A_value_inside_the_range_that_cannot_play_well_is_warned_of_and_kept(string json, string field, string reason)
    {
        var (configs, warnings) = GeneralConfigsFile.Check(json, "GeneralConfigs.json");

        var warning = Assert.Single(warnings);
        Assert.True(warning.IsWarning);
        Assert.Equal(field, warning.Field);
        Assert.Contains(reason, warning.Reason, StringComparison.Ordinal);
        // A warning does not withhold the result: the configs are still returned.
        Assert.NotNull(configs);
    }

    [Fact]
    public void The_shipped_tuning_has_no_warning()
    {
        // Reads the real file from the game's default content folder, so a change to the shipped
        // values can fail this test without any change to the code.
        string path = Path.Combine(_Project.Scripts.GameContent.DefaultContentFolder, GeneralConfigsFile.FileName);

        Assert.Empty(GeneralConfigsFile.Check(File.ReadAllText(path), "GeneralConfigs.json").Warnings);
    }

    /// <summary>
    /// Inserting or reordering states shifts the numbers behind them and fails a row here. Both
    /// directions of the cast are checked.
    /// </summary>
    [Theory]
    [InlineData(CharacterState.Idle, 0)]
    [InlineData(CharacterState.Run, 1)]
    [InlineData(CharacterState.Finish, 2)]
    [InlineData(CharacterState.Loose, 3)]
    [InlineData(CharacterState.Win, 4)]
    public void Character_states_keep_their_numbers(CharacterState state, int value)
    {
        Assert.Equal(value, (int)state);
        Assert.Equal(state, (CharacterState)value);
    }
}
