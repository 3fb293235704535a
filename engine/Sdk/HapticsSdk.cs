namespace Cordon.Engine.Sdk;

/// <summary>Stand-in for the haptics library: records each impact (a desktop has no motor to drive).</summary>
public sealed class HapticsSdk(EventJournal journal)
{
    public const string SdkName = "haptics";

    /// <summary>Impacts played so far.</summary>
    public int ImpactCount { get; private set; }

    /// <summary>A light impact.</summary>
    public void LightImpact(bool fallbackToVibration, bool controllerRumble, int controllerId)
    {
        ImpactCount++;
        journal.Append(SdkName, "light_impact",
            ("fallbackToVibration", fallbackToVibration), ("controllerRumble", controllerRumble), ("controllerId", controllerId));
    }
}
