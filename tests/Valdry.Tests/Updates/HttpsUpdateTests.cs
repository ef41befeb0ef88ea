using Valdry.Tests.Platform;
using Valdry.Updates;

namespace Valdry.Tests.Updates;

/// <summary>
/// The desktop's update flow against real HTTPS servers on loopback, with certificates from an authority the
/// test made and trusts (through <see cref="TrustedAuthorityRun"/>): the good server's update is staged, every
/// bad server is refused with one log line saying why, and nothing is staged.
/// </summary>
public sealed class HttpsUpdateTests(TrustedAuthorityRun authority) : IClassFixture<TrustedAuthorityRun>
{
    private const string Unavailable = "Update check unavailable. You can play offline.";
    private const string InstallFailed = "Update failed verification or installation. Retry UPDATE or PLAY.";
    private const string CheckFailed = "valdry: update check failed: MANIFEST_HTTP: ";
    private const string InstallHttpFailed = "valdry: update failed: APK_HTTP: ";

    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("localhost")]
    public void AServerWithTheAuthoritysCertificateGetsItsUpdateStaged(string host)
    {
        if (!authority.IsChild)
        {
            authority.AssertPassedInChild(nameof(AServerWithTheAuthoritysCertificateGetsItsUpdateStaged), host);
            return;
        }

        using var site = new HttpsUpdateSite(authority.Folder, TestAuthority.Good, host);
        var (prompt, log) = site.Open();
        Update(prompt);
        prompt.RunUntil(() => prompt.Message == AndroidUpdate.ReadyNextStartText);

        Assert.Equal(HttpsUpdateSite.Package, File.ReadAllBytes(Path.Combine(site.ReadyFolder, "7")));
        Assert.Empty(site.Downloads);
        Assert.Empty(log.ToString());
    }

    /// <summary>
    /// <paramref name="reason"/> is what the log line must end with after <paramref name="line"/>'s code: the
    /// client's own words for the refusal, so a certificate failure reads differently from a cut-off download.
    /// </summary>
    [Theory]
    [InlineData("self-signed", CheckFailed, "UntrustedRoot")]
    [InlineData("expired", CheckFailed, "NotTimeValid")]
    [InlineData("other-name", CheckFailed, "RemoteCertificateNameMismatch")]
    [InlineData("tls 1.0 only", CheckFailed, "wrong cipher returned")]
    [InlineData("manifest redirected to http", CheckFailed, "redirect limit reached")]
    [InlineData("package redirected to http", InstallHttpFailed, "redirect limit reached")]
    [InlineData("cut-off package", InstallHttpFailed, "(ResponseEnded)")]
    public void EachBadServerIsRefusedWithOneLogLineSayingWhy(string server, string line, string reason)
    {
        if (!authority.IsChild)
        {
            authority.AssertPassedInChild(nameof(EachBadServerIsRefusedWithOneLogLineSayingWhy), server);
            return;
        }

        var certificate = server switch
        {
            "self-signed" => TestAuthority.SelfSigned,
            "expired" => TestAuthority.Expired,
            "other-name" => TestAuthority.OtherName,
            _ => TestAuthority.Good,
        };
        using var site = new HttpsUpdateSite(authority.Folder, certificate);
        // The plain server holds the same site, so only the redirect's scheme can be what is refused.
        using var plain = new LoopbackServer();
        using var oldServer = new Tls10OnlyServer();
        switch (server)
        {
            case "manifest redirected to http":
                Redirect(site, site.ManifestPath, plain);
                break;
            case "package redirected to http":
                Redirect(site, site.ObjectPath, plain);
                break;
            case "cut-off package":
                site.Server.Handle(site.ObjectPath, async (stream, token) =>
                {
                    await LoopbackServer.WriteHeadAsync(stream, 200,
                        $"Content-Length: {HttpsUpdateSite.Package.Length}\r\n", token);
                    await stream.WriteAsync(HttpsUpdateSite.Package.AsMemory(0, HttpsUpdateSite.Package.Length / 2), token);
                });
                break;
        }

        var (prompt, log) = site.Open(server == "tls 1.0 only" ? oldServer.Origin : null);
        var checkFails = line == CheckFailed;
        if (!checkFails)
        {
            Update(prompt);
        }

        prompt.RunUntil(() => prompt.Message == (checkFails ? Unavailable : InstallFailed));
        var lines = log.ToString().Split(System.Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        var logged = Assert.Single(lines);
        Assert.StartsWith(line, logged);
        Assert.EndsWith(reason, logged);
        Assert.Empty(site.Staged);
        Assert.Empty(site.Downloads);
        Assert.Empty(plain.Requested);
        if (server == "tls 1.0 only")
        {
            // The refusal is the client's own: it answers the old server's hello with an alert and hangs up.
            prompt.RunUntil(() => oldServer.Alerts.Count > 0);
            Assert.Single(oldServer.Alerts);
        }
    }

    private static void Redirect(HttpsUpdateSite site, string path, LoopbackServer plain)
    {
        plain.ServeFolder(site.SiteFolder);
        site.Server.Handle(path, (stream, token) => LoopbackServer.RespondAsync(stream, 302, [], token,
            $"Location: {plain.Origin}{path}\r\n"));
    }

    private static void Update(PromptDriver prompt)
    {
        prompt.RunUntil(() => prompt.Message == "NO VALDRY 1.2.3 is available.");
        prompt.Click(prompt.UpdateButton.SceneObject);
    }
}
