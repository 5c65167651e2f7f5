namespace Keyrush.Desktop;

/// <summary>
/// Where the game keeps its data: --data-dir, else KEYRUSH_DATA_DIR, else the user's application-data
/// folder + "/keyrush".
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "KEYRUSH_DATA_DIR";

    public static string Resolve(string? commandLineDir, Func<string, string?>? environment = null, string? appDataRoot = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(commandLineDir)) return Path.GetFullPath(commandLineDir);
        var env = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var appData = appDataRoot ?? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(appData))
        {
            // No home folder (a bare service account): keep the data beside the program rather than fail.
            appData = AppContext.BaseDirectory;
        }
        return Path.Combine(appData, "keyrush");
    }
}
