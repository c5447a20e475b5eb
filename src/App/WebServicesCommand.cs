/*
 * Adds a command that runs a small local HTTP server until it is told to stop. AddTo builds the
 * command tree, and its action passes the parsed port and country to Serve. Serve blocks its
 * thread while WebServicesStandIn.Answer makes each reply, and its result is the exit code: 0 once
 * stopped, 1 when listening fails, 2 for a bad port.
 */
using System.CommandLine;
using DinoHatchery.Services;

namespace DinoHatchery.App;

/// <summary>
/// web-services serve [--port N] [--country CC]: answers the country lookup's two reply forms on
/// 127.0.0.1 only, until stopped (Ctrl+C): "/" the caller's address as plain text and
/// "/ADDRESS/json" a JSON object with "country". Point the game at it with
/// --ip-echo-url http://127.0.0.1:N/ --geo-url http://127.0.0.1:N
/// </summary>
public static class WebServicesCommand
{
    public static void AddTo(RootCommand root)
    {
        var port = new Option<int>("--port") { Description = "The port (0 takes a free one)", DefaultValueFactory = _ => 0 };
        var country = new Option<string>("--country") { Description = "The country the geolocation replies carry", DefaultValueFactory = _ => "US" };
        var serve = new Command("serve", "Answer the IP-echo and geolocation replies on 127.0.0.1 until stopped") { port, country };
        serve.SetAction(r => Serve(r.GetValue(port), r.GetValue(country) ?? ""));
        root.Subcommands.Add(new Command("web-services", "Stand-ins of the public web services, for trying the game by hand") { serve });
    }

    private static int Serve(int port, string country)
    {
        if (port is < 0 or > 65535)
        {
            Console.Error.WriteLine($"--port {port}: a port is 0 to 65535");
            return 2;
        }
        // Only a note: "USA" or "U1" is still served as given.
        if (!(country.Length == 2 && country.All(char.IsAsciiLetter)))
            Console.Error.WriteLine($"note: \"{country}\" is not a two-letter code; the game will refuse it");
        LoopbackHttpServer server;
        try { server = new LoopbackHttpServer(r => WebServicesStandIn.Answer(r, country), port); }
        catch (System.Net.Sockets.SocketException ex)
        {
            Console.Error.WriteLine($"cannot listen on 127.0.0.1:{port}: {ex.Message}");
            return 1;
        }
        using (server)
        {
            using var stopped = new ManualResetEventSlim();
            // Without Cancel, Ctrl+C would end the process before Wait returns and the server is
            // disposed.
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; stopped.Set(); };
            AppDomain.CurrentDomain.ProcessExit += (_, _) => stopped.Set();
            // With port 0 the number is known only once the server exists, so both lines print its
            // BaseUrl, not the argument.
            Console.WriteLine($"serving on {server.BaseUrl} (country {country}); stop with Ctrl+C");
            Console.WriteLine($"  --ip-echo-url {server.BaseUrl}/ --geo-url {server.BaseUrl}");
            stopped.Wait();
        }
        return 0;
    }
}
