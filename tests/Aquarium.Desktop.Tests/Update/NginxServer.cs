using System.Diagnostics;
using System.Net.Sockets;

namespace Aquarium.Desktop.Tests.Update;

/// <summary>Debian's nginx serving a folder on 127.0.0.1, started by the test: one foreground process with its config, pid, logs and temp files in a temp folder.</summary>
/// <remarks>The access log (nginx's combined format) tells which files were asked for and with what status.</remarks>
internal sealed class NginxServer : IDisposable
{
    private readonly Process process;
    private readonly string directory;

    private NginxServer(Process process, string directory, int port)
    {
        this.process = process;
        this.directory = directory;
        BaseUrl = $"http://127.0.0.1:{port}/";
    }

    /// <summary>The nginx program, or null when it is not installed.</summary>
    public static string? Program { get; } = new[] { "/usr/sbin/nginx", "/usr/bin/nginx", "/usr/local/sbin/nginx" }.FirstOrDefault(File.Exists);

    public string BaseUrl { get; }

    /// <summary>Starts nginx serving <paramref name="root"/> on a free port of 127.0.0.1.</summary>
    public static NginxServer Start(string root)
    {
        Assert.NotNull(Program);
        string directory = Directory.CreateTempSubdirectory("aquarium-nginx-").FullName;
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            File.WriteAllText(Path.Combine(directory, "nginx.conf"), Config(directory, Path.GetFullPath(root), port));
            var start = new ProcessStartInfo(Program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string arg in new[] { "-p", directory + "/", "-c", Path.Combine(directory, "nginx.conf"), "-e", Path.Combine(directory, "error.log") })
                start.ArgumentList.Add(arg);
            Process process = Process.Start(start)!;
            if (WaitUntilListening(process, port))
                return new NginxServer(process, directory, port);
            // Another program took the port between the probe and nginx's bind: try another.
            process.WaitForExit(2000);
            if (attempt == 2)
                throw new InvalidOperationException("nginx did not start: " + File.ReadAllText(Path.Combine(directory, "error.log")));
        }
    }

    /// <summary>The paths asked for so far with their status, in order ("/0.1/manifest.dat", 200).</summary>
    public (string Path, int Status)[] Requests()
    {
        var requests = new List<(string, int)>();
        foreach (string line in File.ReadAllLines(Path.Combine(directory, "access.log")))
        {
            // 127.0.0.1 - - [time] "GET /path HTTP/1.1" 200 1234 "-" "agent"
            string[] quoted = line.Split('"');
            string[] request = quoted[1].Split(' ');
            requests.Add((request[1], int.Parse(quoted[2].Trim().Split(' ')[0])));
        }
        return requests.ToArray();
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(5000);
        }
        process.Dispose();
        Directory.Delete(directory, true);
    }

    private static string Config(string directory, string root, int port) => $$"""
        daemon off;
        master_process off;
        worker_processes 1;
        pid {{directory}}/nginx.pid;
        error_log {{directory}}/error.log warn;
        events { worker_connections 256; }
        http {
            access_log {{directory}}/access.log;
            client_body_temp_path {{directory}}/client_body;
            proxy_temp_path {{directory}}/proxy;
            fastcgi_temp_path {{directory}}/fastcgi;
            uwsgi_temp_path {{directory}}/uwsgi;
            scgi_temp_path {{directory}}/scgi;
            default_type application/octet-stream;
            sendfile on;
            server {
                listen 127.0.0.1:{{port}};
                root {{root}};
            }
        }
        """;

    private static bool WaitUntilListening(Process process, int port)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline && !process.HasExited)
        {
            try
            {
                using var client = new TcpClient("127.0.0.1", port);
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(20);
            }
        }
        return false;
    }

    private static int FreePort()
    {
        var probe = new TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}

/// <summary>A test that runs against Debian's nginx: skipped, with the reason, only where nginx is not installed.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (NginxServer.Program == null)
            Skip = "nginx is not installed (apt-get install nginx; .ci/run installs it).";
    }
}
