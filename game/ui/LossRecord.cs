using Cordon.Engine.Core;

namespace _Project.Scripts.Ui;

/// <summary>
/// Losses in a row on one level, kept by the runtime across the scene loads of replays (not stored: a new session
/// starts counting afresh), and whether the next load of that level is to show its solution played.
/// </summary>
public sealed class LossRecord
{
    /// <summary>Losses in a row after which the loss screen offers to show the level's solution.</summary>
    public const int LossesBeforeOffer = 3;

    /// <summary>Build index of the level the count belongs to; -1 for none.</summary>
    public int BuildIndex { get; private set; } = -1;

    /// <summary>Losses in a row on <see cref="BuildIndex"/>.</summary>
    public int Losses { get; private set; }

    /// <summary>Build index whose next load plays its solution for the player to watch; -1 for none.</summary>
    public int WatchRequested { get; set; } = -1;

    /// <summary>The record of <paramref name="runtime"/>.</summary>
    public static LossRecord Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetGlobal(static () => new LossRecord());
    }

    /// <summary>A loss on <paramref name="buildIndex"/>: counted on from the losses before if they were on the same level.</summary>
    public void AddLoss(int buildIndex)
    {
        Losses = buildIndex == BuildIndex ? Losses + 1 : 1;
        BuildIndex = buildIndex;
    }

    /// <summary>A win (or a level left otherwise): the count starts again.</summary>
    public void Clear()
    {
        BuildIndex = -1;
        Losses = 0;
    }

    /// <summary>True when the losses in a row on <paramref name="buildIndex"/> have reached <see cref="LossesBeforeOffer"/>.</summary>
    public bool OffersSolution(int buildIndex) => buildIndex == BuildIndex && Losses >= LossesBeforeOffer;
}
