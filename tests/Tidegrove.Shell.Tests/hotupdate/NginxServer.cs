using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tidegrove.Shell.Tests.HotUpdate;

/// <summary>
/// Debian's nginx serving a folder as plain static files on 127.0.0.1, started with its own configuration, pid and
/// logs in a temporary folder (nothing of the machine's nginx set-up is read or touched), stopped at dispose.
/// </summary>
public sealed class NginxServer : IDisposable
{
    /// <summary>The nginx program, or null when it is not installed.</summary>
    public static string? Program { get; } = new[] { "/usr/sbin/nginx", "/usr/bin/nginx", "/usr/local/sbin/nginx" }.FirstOrDefault(File.Exists);

    private readonly Process m_Process;
    private readonly string m_Folder;

    private NginxServer(Process process, string folder, int port)
    {
        m_Process = process;
        m_Folder = folder;
        Url = "http://127.0.0.1:" + port;
    }

    /// <summary>The server URL, without a trailing "/".</summary>
    public string Url { get; }

    /// <summary>Starts nginx serving <paramref name="root"/> on a free loopback port.</summary>
    public static NginxServer Start(string root)
    {
        var program = Program ?? throw new InvalidOperationException("nginx is not installed");
        var folder = Path.Combine(Path.GetTempPath(), "tidegrove-nginx-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        for (var attempt = 0; ; attempt++)
        {
            var port = FreePort();
            File.WriteAllText(Path.Combine(folder, "nginx.conf"), $$"""
                daemon off;
                master_process off;
                pid {{folder}}/nginx.pid;
                error_log {{folder}}/error.log warn;
                events { worker_connections 64; }
                http {
                    access_log off;
                    default_type application/octet-stream;
                    client_body_temp_path {{folder}}/body;
                    proxy_temp_path {{folder}}/proxy;
                    fastcgi_temp_path {{folder}}/fastcgi;
                    uwsgi_temp_path {{folder}}/uwsgi;
                    scgi_temp_path {{folder}}/scgi;
                    server {
                        listen 127.0.0.1:{{port}};
                        root {{root}};
                    }
                }
                """);
            var process = Process.Start(new ProcessStartInfo(program, ["-p", folder, "-c", Path.Combine(folder, "nginx.conf")])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            if (WaitForPort(port, process))
            {
                return new NginxServer(process, folder, port);
            }
            var error = process.HasExited ? process.StandardError.ReadToEnd() : "no answer";
            Stop(process);
            if (attempt == 3)
            {
                Directory.Delete(folder, recursive: true);
                throw new InvalidOperationException("nginx did not start: " + error);
            }
        }
    }

    public void Dispose()
    {
        Stop(m_Process);
        Directory.Delete(m_Folder, recursive: true);
    }

    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(10_000);
        }
        process.Dispose();
    }

    private static bool WaitForPort(int port, Process process)
    {
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed < TimeSpan.FromSeconds(10) && !process.HasExited)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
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
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
