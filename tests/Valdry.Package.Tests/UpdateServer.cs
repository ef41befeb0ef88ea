/*
 * Runs nginx as a child process whose configuration, key, logs and temporary files lie in a fresh
 * folder under the releases' root. The constructor writes those files, starts nginx and returns
 * once the TLS port accepts a connection. The configured root is a symbolic link that does not
 * exist until Serve is called, so a caller calls Serve before expecting files. Servers made from
 * one Releases share its two ports, so one must be disposed before the next starts.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Valdry.Tests.Updates;

namespace Valdry.Package.Tests;

/// <summary>
/// Debian's nginx serving one release's site on loopback: over TLS with the test authority's certificate on the
/// releases' port, and as plain http on the second port. <see cref="Serve"/> switches the site it serves.
/// </summary>
public sealed class UpdateServer : IDisposable
{
    private readonly string folder;
    private readonly string siteLink;
    private readonly Process nginx;

    public UpdateServer(Releases releases)
    {
        folder = releases.NewFolder("nginx");
        siteLink = Path.Combine(folder, "site");
        using (var certificate = TestAuthority.Load(releases.Root, TestAuthority.Good))
        using (var key = certificate.GetECDsaPrivateKey()!)
        {
            // nginx reads the certificate and its private key from PEM files, so both are written
            // out before it starts.
            File.WriteAllText(Path.Combine(folder, "server.pem"), certificate.ExportCertificatePem());
            File.WriteAllText(Path.Combine(folder, "server.key"), key.ExportPkcs8PrivateKeyPem());
        }

        Directory.CreateDirectory(Path.Combine(folder, "temp"));
        // With the $$ prefix, single braces are nginx's own and double braces insert values.
        // Turning off the daemon and master process keeps nginx in the one process started here,
        // so HasExited and Kill act on the server itself.
        File.WriteAllText(Path.Combine(folder, "nginx.conf"), $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/error.log;
            events { worker_connections 64; }
            http {
                access_log {{folder}}/access.log;
                client_body_temp_path {{folder}}/temp;
                default_type application/octet-stream;
                types { application/json json; }
                server {
                    listen 127.0.0.1:{{releases.Port}} ssl;
                    listen 127.0.0.1:{{releases.PlainPort}};
                    ssl_certificate {{folder}}/server.pem;
                    ssl_certificate_key {{folder}}/server.key;
                    root {{siteLink}};
                }
            }
            """);
        nginx = Process.Start(new ProcessStartInfo("nginx", ["-p", folder, "-c", Path.Combine(folder, "nginx.conf"), "-e", Path.Combine(folder, "error.log")])
        {
            UseShellExecute = false,
        })!;
        WaitForPort(releases.Port);
    }

    /// <summary>The lines of nginx's access log: what the game asked for.</summary>
    public string[] Requests => File.Exists(Path.Combine(folder, "access.log")) ? File.ReadAllLines(Path.Combine(folder, "access.log")) : [];

    /// <summary>Serves this site from the next request on.</summary>
    public void Serve(string site)
    {
        // This removes the link and not the site behind it, and does nothing on the first call. It
        // has to come first because CreateSymbolicLink throws when the path is taken.
        File.Delete(siteLink);
        File.CreateSymbolicLink(siteLink, site);
    }

    public void Dispose()
    {
        if (!nginx.HasExited)
        {
            nginx.Kill();
            // Kill does not wait for the process to end; waiting here means the ports are released
            // before Dispose returns.
            nginx.WaitForExit();
        }

        nginx.Dispose();
    }

    private void WaitForPort(int port)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect("127.0.0.1", port);
                return;
            }
            catch (SocketException) when (DateTime.UtcNow < deadline && !nginx.HasExited)
            {
                // A refused connection is retried while nginx lives and the 20 seconds last. If
                // nginx exits early, the next catch reports its log at once.
                Thread.Sleep(100);
            }
            catch (SocketException)
            {
                var log = Path.Combine(folder, "error.log");
                Assert.Fail($"nginx did not start on port {port}: {(File.Exists(log) ? File.ReadAllText(log) : "no log")}");
            }
        }
    }
}
