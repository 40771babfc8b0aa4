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
    public static NginxServer Start(string root) => Start(_ => "root " + root + ";");

    /// <summary>
    /// Starts nginx as a caching proxy in front of <paramref name="upstream"/>, as a CDN edge set to cache everything
    /// stands in front of a patch server: every answer is kept for ten minutes whatever the upstream says, and served
    /// without asking it again unless the client's request carries Cache-Control (as "no-cache" does).
    /// </summary>
    public static NginxServer StartCachingProxy(string upstream) => Start(folder => $$"""
        location / {
                proxy_pass {{upstream}};
                proxy_http_version 1.1;
                proxy_cache edge;
                proxy_cache_valid 200 206 10m;
                proxy_ignore_headers Cache-Control Expires;
                proxy_cache_bypass $http_cache_control;
            }
        """, folder => $"proxy_cache_path {folder}/cache keys_zone=edge:1m;");

    private static NginxServer Start(Func<string, string> server, Func<string, string>? http = null)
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
                    {{http?.Invoke(folder) ?? ""}}
                    server {
                        listen 127.0.0.1:{{port}};
                        {{server(folder)}}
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
