namespace Cordon.Engine.Diagnostics;

/// <summary>Writes entries as lines to a text writer (the console in the app).</summary>
public sealed class TextLogSink(TextWriter writer, LogLevel minimum = LogLevel.Message) : ILogSink
{
    public void Write(LogLevel level, string text)
    {
        if (level < minimum)
        {
            return;
        }
        string prefix = level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => "",
        };
        writer.WriteLine(prefix + text);
        writer.Flush();
    }
}
