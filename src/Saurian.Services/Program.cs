/*
 * Reads the command line, starts a ServicesHost on the chosen data folder and waits until the host
 * shuts down. The exit code is 0 after help or a normal stop, 1 when a start-up error was caught
 * and 2 for a bad option.
 */
namespace Saurian.Services;

/// <summary>The standalone host: <c>--urls URL[;URL]</c> (default http://127.0.0.1:5080) and <c>--data DIR</c>.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        string urls = "http://127.0.0.1:5080";
        string data = Path.Combine(Environment.CurrentDirectory, "services-data");
        string? promo = Environment.GetEnvironmentVariable("SAURIAN_PROMO_CODE");
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // An option in last place has no value, so its guard fails and it drops to the default
            // case: a lone "--data" ends with code 2.
            bool hasValue = i + 1 < args.Length;
            switch (a)
            {
                case "--urls" when hasValue: urls = args[++i]; break;
                case "--data" when hasValue: data = args[++i]; break;
                case "--help" or "-h":
                    Console.WriteLine("Usage: Saurian.Services [--urls http://127.0.0.1:5080] [--data DIR]");
                    Console.WriteLine("The promo code is read from the data folder's settings.json, or from SAURIAN_PROMO_CODE.");
                    return 0;
                default:
                    Console.Error.WriteLine($"Saurian.Services: unknown or incomplete option '{a}' (try --help)");
                    return 2;
            }
        }

        ServicesHost host;
        try
        {
            // Only the start is inside the try, so an error while running is not reported as a
            // failure to start. Exceptions outside the filter go through unhandled.
            host = await ServicesHost.StartAsync(new ServicesHostOptions { dataDirectory = data, urls = urls, promoCode = promo, logToConsole = true, handleConsoleSignals = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine($"Saurian.Services: cannot start: {e.Message}");
            return 1;
        }
        // Disposes the host after the stopping message, also when waiting throws.
        await using (host)
        {
            Console.WriteLine($"Saurian services listening on {string.Join(", ", host.addresses)}, data in {Path.GetFullPath(data)}");
            await host.WaitForShutdownAsync();
            Console.WriteLine("Saurian services stopping");
        }
        return 0;
    }
}
