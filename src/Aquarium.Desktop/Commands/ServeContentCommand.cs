using Aquarium.Boot;

namespace Aquarium.Desktop.Commands;

/// <summary>`aquarium serve-content DIR [--port N] [--rate KB]`: serves a built content directory over HTTP on 127.0.0.1 until stopped.</summary>
/// <remarks>
/// The game's content address is the host followed by the version folder "0.1/", so DIR holds "0.1/" with
/// the built bundle directory in it (the manifest and the bundle files). --rate limits each answer to KB
/// kilobytes a second, to watch an update on the loading screen. Prints each request; Ctrl+C stops.
/// Exits 1 when the directory is missing or the port is taken, 2 on a usage error.
/// </remarks>
public static class ServeContentCommand
{
    /// <summary>The command's name on the command line.</summary>
    public const string Name = "serve-content";

    /// <summary>The port used without --port: the one the built-in content settings point at.</summary>
    public const int DefaultPort = 8080;

    private const string Usage = "Usage: aquarium serve-content DIR [--port N] [--rate KB]";

    /// <summary>Runs the command with the arguments after its name.</summary>
    public static int Run(string[] args)
    {
        string? directory = null;
        int port = DefaultPort;
        int rateKilobytes = 0;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--port" && i + 1 < args.Length)
            {
                if (!int.TryParse(args[++i], out port) || port < 0 || port > 65535)
                {
                    Console.Error.WriteLine($"{Name}: --port needs a port number from 0 to 65535, not '{args[i]}'. {Usage}");
                    return 2;
                }
            }
            else if (args[i] == "--rate" && i + 1 < args.Length)
            {
                if (!int.TryParse(args[++i], out rateKilobytes) || rateKilobytes < 1)
                {
                    Console.Error.WriteLine($"{Name}: --rate needs a whole number of kilobytes per second, at least 1, not '{args[i]}'. {Usage}");
                    return 2;
                }
            }
            else if (directory == null && !args[i].StartsWith('-'))
                directory = args[i];
            else
            {
                Console.Error.WriteLine($"{Name}: unknown or incomplete option '{args[i]}'. {Usage}");
                return 2;
            }
        }
        if (directory == null)
        {
            Console.Error.WriteLine($"{Name}: name the content directory to serve. {Usage}");
            return 2;
        }

        try
        {
            using var server = new ContentServer(directory, port, Console.Out) { BytesPerSecond = rateKilobytes * 1024 };
            server.Start();
            Console.WriteLine($"Serving {Path.GetFullPath(directory)} at {server.BaseUrl} (Ctrl+C stops)");
            using var stop = new ManualResetEventSlim();
            Console.CancelKeyPress += (_, e) =>
            {
                e.Cancel = true;
                stop.Set();
            };
            stop.Wait();
            return 0;
        }
        catch (Exception e) when (e is DirectoryNotFoundException or System.Net.Sockets.SocketException)
        {
            Console.Error.WriteLine($"{Name}: {e.Message}");
            return 1;
        }
    }
}
