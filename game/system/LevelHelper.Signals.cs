/*
 * Announces the decided outcome as a finish signal on the signal bus.
 */
using Template.Scripts.Levels;

namespace _Project.Scripts.System;

// The outcome announcement.
public sealed partial class LevelHelper
{
    /// <summary>
    /// A loss still shows its points, as 0; with a null bus nothing is announced.
    /// </summary>
    partial void FireFinish(bool isWin) =>
        SignalBus?.Fire(isWin
            ? new FinishLevelHandler.FinishSignal(IsWin: true, AmountOfPoints: WinPoints, ShowPoints: true)
            : new FinishLevelHandler.FinishSignal(IsWin: false, AmountOfPoints: 0, ShowPoints: true));
}
