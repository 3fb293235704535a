namespace Template.Scripts.Ui;

/// <summary>What the level progress bar shows.</summary>
/// <param name="IsActiveView">Whether the progress panel is shown.</param>
/// <param name="ProgressProc">Filled fraction of the bar, 0 to 1.</param>
/// <param name="CurrentLevel">Number written at the bar's start.</param>
/// <param name="NextLevel">Number written at the bar's end.</param>
public readonly record struct UiProgressData(bool IsActiveView, float ProgressProc, int CurrentLevel, int NextLevel);
