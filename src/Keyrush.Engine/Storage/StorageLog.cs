namespace Keyrush.Engine.Storage;

/// <summary>Where storage problems are reported. Defaults to the standard error stream; the engine
/// routes it into its log at start-up.</summary>
public static class StorageLog
{
    static readonly Action<string> DefaultWarning = m => Console.Error.WriteLine("[warning] " + m);
    static readonly Action<string> DefaultError = m => Console.Error.WriteLine("[error] " + m);

    public static Action<string> WarningSink { get; set; } = DefaultWarning;
    public static Action<string> ErrorSink { get; set; } = DefaultError;

    public static void Warning(string message) => WarningSink(message);
    public static void Error(string message) => ErrorSink(message);

    public static void Reset()
    {
        WarningSink = DefaultWarning;
        ErrorSink = DefaultError;
    }
}
