using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Sdk;

/// <summary>Environment of an attribution configuration.</summary>
public enum AttributionEnvironment
{
    Sandbox,
    Production,
}

/// <summary>Log level of the attribution SDK.</summary>
public enum AttributionLogLevel
{
    Verbose,
    Debug,
    Info,
    Warn,
    Error,
    Assert,
    Suppress,
}

/// <summary>Configuration for starting the attribution SDK.</summary>
public sealed class AttributionConfig(string appToken, AttributionEnvironment environment, bool allowSuppressLogLevel)
{
    public string AppToken { get; } = appToken;

    public AttributionEnvironment Environment { get; } = environment;

    public bool AllowSuppressLogLevel { get; } = allowSuppressLogLevel;

    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;

    public bool SendInBackground { get; set; }
}

/// <summary>The attribution SDK's own component, carried by a dedicated scene object.</summary>
public sealed class AttributionComponent : Component
{
}

/// <summary>Stand-in for the attribution SDK.</summary>
public sealed class AttributionSdk(EventJournal journal)
{
    public const string SdkName = "attribution";

    /// <summary>The configuration of the last start, or null.</summary>
    public AttributionConfig? Started { get; private set; }

    /// <summary>Starts with <paramref name="config"/>. The token itself is not written anywhere, only its length.</summary>
    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Started = config;
        journal.Append(SdkName, "start",
            ("tokenLength", config.AppToken.Length),
            ("environment", config.Environment.ToString()),
            ("allowSuppressLogLevel", config.AllowSuppressLogLevel),
            ("logLevel", config.LogLevel.ToString()),
            ("sendInBackground", config.SendInBackground));
    }
}
