/*
 * Sets the invariant culture for this and later threads before parsing the arguments, then exits
 * with 2 and a message on a bad command line, or with the result of DesktopHost.Run.
 */
using System.Globalization;

namespace Keyrush.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine("keyrush: " + parsed.Error);
            return 2;
        }
        return DesktopHost.Run(parsed.Options!);
    }
}
