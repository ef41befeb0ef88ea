/*
 * Drives the update prompt frame by frame against a loopback server and a fake installer bridge,
 * from the version check through download and verification to the installer's answer. Start opens
 * the prompt on the shared scene, and ServeNewerBuild publishes a manifest and package for it to
 * find. The tests then run frames until a message appears, click buttons, and compare the
 * messages, server requests and bridge calls. Many also check the scene's time scale, which is 0
 * while the prompt is open and must return to its earlier value afterwards.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Valdry.Platform;
using Valdry.Tests.Platform;
using Valdry.Updates;

namespace Valdry.Tests.Updates;

public sealed class AndroidUpdateTests : IDisposable
{
    private const string Checking = "CHECKING FOR UPDATES";
    private const string Unavailable = "Update check unavailable. You can play offline.";
    private const string Offered = "NO VALDRY 1.2.3 is available.";
    private const string Verifying = "VERIFYING UPDATE";
    private const string AllowInstalls =
        "Allow installs for NO VALDRY in Android settings, then return and press UPDATE.";
    private const string Confirm = "Confirm the Android installer. If cancelled, retry UPDATE or PLAY.";
    private const string InstallFailed = "Update failed verification or installation. Retry UPDATE or PLAY.";
    private const string ManifestPath = "/no-valdry/production/manifest.json";

    /// <summary>
    /// Static initialisers run in textual order, so Package must stay above PackageSha, which
    /// hashes it. The bytes are random but shared by the tests of a run, so length and digest agree
    /// everywhere.
    /// </summary>
    private static readonly byte[] Package = RandomNumberGenerator.GetBytes(40_000);
    private static readonly string PackageSha = Convert.ToHexStringLower(SHA256.HashData(Package));

    private readonly LoopbackServer server = new();
    private readonly string folder = Directory.CreateTempSubdirectory("valdry-prompt-").FullName;
    private readonly UpdateSettings settings;
    private readonly FakeInstallerBridge bridge = new();
    private readonly PromptDriver prompt;

    /// <summary>
    /// Field initialisers have already started the server and created the folder, so both can be
    /// used here. The scale of 0.75 is neither 0 nor 1, so a test can tell a restored value from
    /// one that was left paused or reset to normal speed.
    /// </summary>
    public AndroidUpdateTests()
    {
        settings = UpdateSettings.Create(server.Origin, ManifestFixture.Certificate, versionCode: 5);
        prompt = new PromptDriver(folder);
        prompt.Scene.Time.TimeScale = 0.75f;
    }

    private string PackagePath => Path.Combine(folder, "NoValdryUpdates", "apk", "update.apk");

    /// <summary>
    /// The bridge is released first, so that an Install call still waiting on another thread can
    /// finish before the server and folder go away.
    /// </summary>
    public void Dispose()
    {
        bridge.released.Set();
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The first row is newer (7 against the installed 5) but disabled, and the second is enabled
    /// but equal to the installed 5. Either condition alone must be enough to make no offer.
    /// </summary>
    [Theory]
    [InlineData(false, 7)]
    [InlineData(true, 5)]
    public void NoNewerBuildClosesAtOnceAndRestoresTheTimeScale(bool enabled, int versionCode)
    {
        var json = ManifestFixture.Json(settings, PackageSha, Package.Length, versionCode);
        json["enabled"] = enabled;
        // The 150 ms delay keeps the check in flight during the first frame, so the checking
        // message and the paused time scale can be seen before the prompt closes.
        server.Handle(ManifestPath, async (stream, token) =>
        {
            await Task.Delay(150, token);
            await LoopbackServer.RespondAsync(stream, 200, Encoding.UTF8.GetBytes(json.ToJsonString()), token);
        });
        Start(bridge);

        prompt.Frame();
        Assert.Equal((Checking, null, true, false), prompt.State);
        Assert.Equal(0f, prompt.Scene.Time.TimeScale);

        prompt.RunUntil(() => !prompt.IsOpen);
        // With only the checking text in the list, no offer or error was shown on the way to
        // closing.
        Assert.Equal([Checking], prompt.MessagesSeen);
        Assert.Equal(0.75f, prompt.Scene.Time.TimeScale);
    }

    /// <summary>
    /// Each value picks one way for the version check to fail: the first two on the bridge side,
    /// the rest through the server's answer to the manifest request.
    /// </summary>
    public enum CheckFailure
    {
        NoBridge,
        BridgeFails,
        NotFound,
        Redirect,
        TimeOut,
        Oversized,
        Untrusted,
    }

    [Theory]
    [InlineData(CheckFailure.NoBridge)]
    [InlineData(CheckFailure.BridgeFails)]
    [InlineData(CheckFailure.NotFound)]
    [InlineData(CheckFailure.Redirect)]
    [InlineData(CheckFailure.TimeOut)]
    [InlineData(CheckFailure.Oversized)]
    [InlineData(CheckFailure.Untrusted)]
    public void FailedCheckLeavesRetryAndPlay(CheckFailure failure)
    {
        var newer = Encoding.UTF8.GetBytes(ManifestFixture.Json(settings, PackageSha, Package.Length).ToJsonString());
        // A followed redirect would find a good manifest here and offer it.
        server.Serve("/elsewhere", newer);
        // NoBridge and BridgeFails fall through to the last arm, which serves a good, newer
        // manifest, so in those cases only the bridge can cause the failure.
        server.Handle(ManifestPath, failure switch
        {
            CheckFailure.NotFound => (stream, token) => LoopbackServer.RespondAsync(stream, 404, [], token),
            CheckFailure.Redirect => (stream, token) =>
                LoopbackServer.RespondAsync(stream, 302, [], token, "Location: /elsewhere\r\n"),
            CheckFailure.TimeOut => async (stream, token) =>
            {
                // The head and ten bytes arrive promptly and then the body stalls for 30 seconds.
                // The 0.4 second limit must therefore cover reading the body and not just waiting
                // for the head.
                await LoopbackServer.WriteHeadAsync(stream, 200, $"Content-Length: {newer.Length}\r\n", token);
                await stream.WriteAsync(newer.AsMemory(0, 10), token);
                await Task.Delay(TimeSpan.FromSeconds(30), token);
            },
            // Far more than a manifest may hold, on a connection that stays open.
            CheckFailure.Oversized => async (stream, token) =>
            {
                // No length is announced in the head, so the excess can only be noticed while the
                // body is being read.
                await LoopbackServer.WriteHeadAsync(stream, 200, "", token);
                await stream.WriteAsync(new byte[40_000], token);
                await stream.FlushAsync(token);
                await Task.Delay(TimeSpan.FromSeconds(30), token);
            },
            // Valid in itself, but for another server and certificate.
            CheckFailure.Untrusted => (stream, token) => LoopbackServer.RespondAsync(stream, 200,
                Encoding.UTF8.GetBytes(ManifestFixture.Json(ManifestFixture.Settings).ToJsonString()), token),
            _ => (stream, token) => LoopbackServer.RespondAsync(stream, 200, newer, token),
        });
        bridge.failInstalledVersionCode = failure == CheckFailure.BridgeFails;
        // Only the time-out case may be saved by the clock; the others must fail on their own.
        var update = Start(failure == CheckFailure.NoBridge ? null : bridge,
            checkTimeout: TimeSpan.FromSeconds(failure == CheckFailure.TimeOut ? 0.4 : 60));

        prompt.RunUntil(() => prompt.Message == Unavailable);
        Assert.Equal((Unavailable, "RETRY", true, true), prompt.State);
        Assert.Equal(0f, prompt.Scene.Time.TimeScale);
        // No manifest may be kept from a failed check, not even where the server or bridge failed
        // after a good one was available.
        Assert.Null(update.Latest);
        Assert.DoesNotContain("/elsewhere", server.Requested);

        prompt.Click(prompt.PlayButton.SceneObject);
        Assert.False(prompt.IsOpen);
        Assert.Equal(0.75f, prompt.Scene.Time.TimeScale);
    }

    [Fact]
    public void RetryChecksAgainWithoutAskingForTheInstalledBuildAgain()
    {
        // Nothing is served at the manifest path yet, so the first check fails. ServeNewerBuild
        // then makes the same request succeed for the retry.
        Start(bridge);
        prompt.RunUntil(() => prompt.Message == Unavailable);

        ServeNewerBuild();
        prompt.Click(prompt.UpdateButton.SceneObject);
        prompt.RunUntil(() => prompt.Message == Offered);

        Assert.Equal((Offered, "UPDATE", true, true), prompt.State);
        Assert.Equal([Checking, Unavailable, Checking, Offered], prompt.MessagesSeen);
        // The count stays at 1 over two checks, so the version code from the first check has to be
        // kept for the retry.
        Assert.Equal(1, bridge.InstalledVersionCodeCalls);
    }

    [Fact]
    public void WithoutABridgeEvenANewerBuildJustClosesThePromptOnRetry()
    {
        // The manifest is good from the start, so the first failure comes from the missing bridge
        // alone. The retry then closes the prompt instead of reporting the same failure again.
        ServeNewerBuild();
        Start(null);
        prompt.RunUntil(() => prompt.Message == Unavailable);

        prompt.Click(prompt.UpdateButton.SceneObject);
        prompt.RunUntil(() => !prompt.IsOpen);
        Assert.Equal(0.75f, prompt.Scene.Time.TimeScale);
    }

    [Fact]
    public void UpdateDownloadsVerifiesAndHandsThePackageToTheInstaller()
    {
        // The package goes out in four chunks with 60 ms pauses, which leaves frames in between
        // for the progress text to change.
        ServeNewerBuild(chunkDelayMs: 60);
        // With the event reset, the fake's Install blocks and the prompt stays on the verifying
        // text until the test sets it again. The reset must come before UPDATE is clicked.
        bridge.released.Reset();
        var update = Start(bridge);
        prompt.RunUntil(() => prompt.Message == Offered);

        prompt.Click(prompt.UpdateButton.SceneObject);
        prompt.RunUntil(() => prompt.Message.StartsWith("DOWNLOADING UPDATE ", StringComparison.Ordinal));
        Assert.Equal((false, false), (prompt.UpdateButton.interactable, prompt.PlayButton.interactable));
        Assert.Equal("UPDATE", prompt.State.Update);

        // PLAY neither reacts nor closes the prompt while the offered build is being fetched.
        prompt.Click(prompt.PlayButton.SceneObject);
        // Continue is called directly because a click on a disabled button might never reach it.
        // The call itself must also do nothing during a download.
        update.Continue();
        prompt.Frame();
        Assert.True(prompt.IsOpen);
        Assert.Equal(0f, prompt.Scene.Time.TimeScale);

        prompt.RunUntil(() => prompt.Message == Verifying);
        Assert.Equal((Verifying, "UPDATE", false, false), prompt.State);
        bridge.released.Set();
        prompt.RunUntil(() => prompt.Message == Confirm);

        Assert.Equal((Confirm, "UPDATE", true, true), prompt.State);
        Assert.Equal([(Path.GetFullPath(PackagePath), PackageSha, ManifestFixture.Certificate, 7, (long)Package.Length)],
            bridge.Installs);
        // Install must run off the thread that runs the frames. On that thread, a waiting
        // installer would freeze the prompt and the verifying text could not be observed.
        Assert.NotEqual(System.Environment.CurrentManagedThreadId, bridge.InstallThread);
        Assert.Equal(Package, File.ReadAllBytes(PackagePath));
        var percentages = prompt.MessagesSeen.Where(m => m.StartsWith("DOWNLOADING", StringComparison.Ordinal)).ToList();
        // Two or more different texts show that progress moved during the download and did not
        // just jump to the end.
        Assert.True(percentages.Count >= 2, string.Join(" | ", percentages));
        Assert.All(percentages, m => Assert.Matches(@"^DOWNLOADING UPDATE \d{1,3}%$", m));
    }

    [Fact]
    public void AfterPermissionUpdateInstallsTheVerifiedFileWithoutDownloadingAgain()
    {
        ServeNewerBuild();
        // This answer makes the prompt ask for the Android setting and keep UPDATE usable, while
        // the verified file stays on disk.
        bridge.answer = "permission";
        Start(bridge);
        prompt.RunUntil(() => prompt.Message == Offered);
        prompt.Click(prompt.UpdateButton.SceneObject);
        prompt.RunUntil(() => prompt.Message == AllowInstalls);
        Assert.Equal((AllowInstalls, "UPDATE", true, true), prompt.State);

        // Both this answer and the fake's default, "handed over", lead to the confirm message, so
        // the prompt does not depend on one success word.
        bridge.answer = "started";
        prompt.Click(prompt.UpdateButton.SceneObject);
        prompt.RunUntil(() => prompt.Message == Confirm);

        // The bridge is called once per click, but the package is requested from the server just
        // once, so the second click reuses the downloaded file.
        Assert.Equal(2, bridge.Installs.Count);
        Assert.Single(server.Requested, path => path.StartsWith("/no-valdry/objects/", StringComparison.Ordinal));
    }

    public enum InstallFailure
    {
        PackageMissing,
        PackageCorrupt,
        InstallerFails,
    }

    [Theory]
    [InlineData(InstallFailure.PackageMissing)]
    [InlineData(InstallFailure.PackageCorrupt)]
    [InlineData(InstallFailure.InstallerFails)]
    public void FailedInstallOffersUpdateAgainAndPlay(InstallFailure failure)
    {
        ServeNewerBuild();
        var objectPath = "/no-valdry/objects/" + PackageSha;
        if (failure == InstallFailure.PackageMissing)
        {
            // Serving the same path again replaces the handler set by ServeNewerBuild, so these
            // overrides must come after that call. The manifest stays good, and the offer still
            // appears.
            server.Serve(objectPath, [], status: 404);
        }
        else if (failure == InstallFailure.PackageCorrupt)
        {
            // Flipping the lowest bit of the last byte keeps the length right, so only the digest
            // can reveal the change.
            server.Serve(objectPath, [.. Package[..^1], (byte)(Package[^1] ^ 1)]);
        }

        bridge.failInstall = failure == InstallFailure.InstallerFails;
        Start(bridge);
        prompt.RunUntil(() => prompt.Message == Offered);
        prompt.Click(prompt.UpdateButton.SceneObject);
        prompt.RunUntil(() => prompt.Message == InstallFailed);

        Assert.Equal((InstallFailed, "UPDATE", true, true), prompt.State);
        prompt.Click(prompt.PlayButton.SceneObject);
        Assert.False(prompt.IsOpen);
        Assert.Equal(0.75f, prompt.Scene.Time.TimeScale);
    }

    [Fact]
    public void PromptCoversTheGamesOwnInterface()
    {
        // The game button fills its own canvas, so it would take a click anywhere on the screen if
        // the prompt did not cover it.
        var gameCanvas = prompt.Scene.CreateObject("Game screen").AddComponent<Canvas>();
        var gameButton = UIRect.Create(gameCanvas.SceneObject, "Game button").Fill().SceneObject;
        gameButton.AddComponent<Image>();
        var gameClicks = 0;
        gameButton.AddComponent<Button>().onClick.AddListener(() => gameClicks++);
        ServeNewerBuild();
        Start(bridge);
        prompt.RunUntil(() => prompt.Message == Offered);

        // At 40 of 960 the point is about 4% from one edge, outside the prompt's text and buttons,
        // which span 21% to 73%. Only the panel itself can block the click there.
        var top = new Vector2(270, 40);
        prompt.Click(top);
        Assert.Equal(0, gameClicks);

        prompt.Click(prompt.PlayButton.SceneObject);
        // The same point now reaches the game button, which proves that the earlier zero was due
        // to the prompt and not to a button that never worked.
        prompt.Click(top);
        Assert.Equal(1, gameClicks);
    }

    [Fact]
    public void DestroyingThePromptAnotherWayStillRestoresTheTimeScale()
    {
        ServeNewerBuild();
        Start(bridge);
        prompt.RunUntil(() => prompt.Message == Offered);

        // The prompt is destroyed without PLAY, so the time scale has to be restored by its
        // teardown and not only by the button's handler.
        prompt.Scene.Find(AndroidUpdate.ObjectName)!.Destroy();
        prompt.Frame();

        Assert.False(prompt.IsOpen);
        Assert.Equal(0.75f, prompt.Scene.Time.TimeScale);
    }

    /// <summary>
    /// The float 0.29f is slightly below 0.29, so cutting off its exact product with 100, about
    /// 28.9999992, would give 28 where 29 is wanted. At the other end, 0.999f is 99.9 percent and
    /// must show 99, because 100 is kept for a complete download.
    /// </summary>
    [Theory]
    [InlineData(0f, "DOWNLOADING UPDATE 0%")]
    [InlineData(0.29f, "DOWNLOADING UPDATE 29%")]
    [InlineData(0.5f, "DOWNLOADING UPDATE 50%")]
    [InlineData(0.99f, "DOWNLOADING UPDATE 99%")]
    [InlineData(0.999f, "DOWNLOADING UPDATE 99%")]
    [InlineData(1f, "DOWNLOADING UPDATE 100%")]
    public void ProgressShowsWholePercentsRoundedDown(float fraction, string text) =>
        Assert.Equal(text, AndroidUpdate.ProgressText(fraction));

    [Fact]
    public void PromptIsLaidOutOverTheWholeScreen()
    {
        ServeNewerBuild();
        Start(bridge);
        prompt.RunUntil(() => prompt.Message == Offered);

        var canvas = prompt.Scene.Find("Update prompt")!.GetComponent<Canvas>()!;
        Assert.Equal((32700, new Vector2(540, 960), 0.5f),
            (canvas.sortingOrder, canvas.referenceResolution, canvas.matchWidthOrHeight));
        Assert.Equal(new Color(0.02f, 0.08f, 0.18f, 0.98f), prompt.Panel.GetComponent<Image>()!.color);
        Assert.Equal(new ScreenRect(0, 0, 540, 960), prompt.Panel.GetComponent<UIRect>()!.ScreenRect);
        // Anchors are fractions of the panel. The text spans 0.46 to 0.73, UPDATE 0.34 to 0.43 and
        // PLAY 0.21 to 0.30, so the three never overlap. On the 960-high reference, a button is
        // about 86 units tall.
        AssertAnchors(prompt.Panel.Find("Text")!, (0.10f, 0.46f), (0.90f, 0.73f));
        AssertAnchors(prompt.UpdateButton.SceneObject, (0.16f, 0.34f), (0.84f, 0.43f));
        AssertAnchors(prompt.PlayButton.SceneObject, (0.16f, 0.21f), (0.84f, 0.30f));
        Assert.Equal(new Color(0.02f, 0.50f, 0.85f, 1f), prompt.PlayButton.SceneObject.GetComponent<Image>()!.color);
        var label = prompt.PlayButton.SceneObject.GetComponentInChildren<Text>()!;
        Assert.Equal(("PLAY", 28f, true, 16f, 28f, TextAlignment.Center, Color.White, false),
            (label.Value, label.fontSize, label.autoSize, label.fontSizeMin, label.fontSizeMax, label.alignment,
                label.color, label.raycastTarget));
        AssertAnchors(label.SceneObject, (0.04f, 0.04f), (0.96f, 0.96f));
    }

    /// <summary>
    /// Zero position and size offsets mean that the element's edges lie exactly on its anchors, so
    /// it scales with its parent. The maximum is compared to five decimals, which leaves room for
    /// float rounding.
    /// </summary>
    private static void AssertAnchors(SceneObject element, (float X, float Y) min, (float X, float Y) max)
    {
        var rect = element.GetComponent<UIRect>()!;
        Assert.Equal(new Vector2(min.X, min.Y), rect.anchorMin);
        Assert.Equal(max.X, rect.anchorMax.X, 5);
        Assert.Equal(max.Y, rect.anchorMax.Y, 5);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (rect.anchoredPosition, rect.sizeDelta));
    }

    /// <summary>
    /// Opens the prompt on the shared scene. The timeout is assigned after Bootstrap returns, so it
    /// can only take effect if the check reads it later than that. A null installer stands for a
    /// device without a bridge.
    /// </summary>
    private AndroidUpdate Start(IInstallerBridge? installer, TimeSpan? checkTimeout = null)
    {
        var update = AndroidUpdate.Bootstrap(prompt.Scene, installer, settings);
        update.checkTimeout = checkTimeout ?? TimeSpan.FromSeconds(10);
        return update;
    }

    /// <summary>
    /// Publishes a manifest for version 7, named 1.2.3, and its package. The 40,000 bytes split
    /// into four chunks of 10,000, each flushed so that it reaches the client separately. With the
    /// default delay of 0 they follow each other at once.
    /// </summary>
    private void ServeNewerBuild(int chunkDelayMs = 0)
    {
        server.Serve(ManifestPath,
            Encoding.UTF8.GetBytes(ManifestFixture.Json(settings, PackageSha, Package.Length).ToJsonString()));
        server.Handle("/no-valdry/objects/" + PackageSha, async (stream, token) =>
        {
            await LoopbackServer.WriteHeadAsync(stream, 200, $"Content-Length: {Package.Length}\r\n", token);
            foreach (var chunk in Package.Chunk(Package.Length / 4))
            {
                await stream.WriteAsync(chunk, token);
                await stream.FlushAsync(token);
                await Task.Delay(chunkDelayMs, token);
            }
        });
    }
}
