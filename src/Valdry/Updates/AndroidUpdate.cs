using System.Globalization;
using System.Numerics;
using Valdry.Platform;
using Valdry.Widgets;

namespace Valdry.Updates;

/// <summary>
/// The update prompt. On its first frame it pauses the game (time scale 0) behind a full-screen prompt, asks
/// the installer bridge for the installed build, fetches and judges the manifest, then either closes or offers
/// the newer build; UPDATE downloads, verifies and hands the package to the bridge. Every failure leaves PLAY
/// to go on offline, and every way out restores the time scale it found.
/// </summary>
public sealed class AndroidUpdate : Component
{
    public const string ObjectName = "NoValdryAndroidUpdate";

    /// <summary>Longest the manifest request may take, body included.</summary>
    public static readonly TimeSpan CheckTimeout = TimeSpan.FromSeconds(5);

    internal const string CheckingText = "CHECKING FOR UPDATES";
    internal const string UnavailableText = "Update check unavailable. You can play offline.";
    internal const string VerifyingText = "VERIFYING UPDATE";
    internal const string AllowInstallsText =
        "Allow installs for NO VALDRY in Android settings, then return and press UPDATE.";
    internal const string ConfirmText = "Confirm the Android installer. If cancelled, retry UPDATE or PLAY.";
    internal const string ReadyNextStartText = "Update ready. It starts the next time you open NO VALDRY. You can play on now.";
    internal const string InstallFailedText = "Update failed verification or installation. Retry UPDATE or PLAY.";

    private static readonly Color PanelColor = new(0.02f, 0.08f, 0.18f, 0.98f);
    private static readonly Color ButtonColor = new(0.02f, 0.50f, 0.85f, 1.0f);

    // White, shrinking from 28 to 16 units until it fits.
    private static readonly LabelStyle TextStyle = new(28f) { MinSize = 16f };

    private static readonly ButtonStyle ButtonLook = new(ButtonColor, TextStyle)
    {
        CaptionPlacement = Placement.Between(new Vector2(0.04f, 0.04f), new Vector2(0.96f, 0.96f)),
    };

    private UpdateSettings settings = UpdateSettings.Current;
    private IInstallerBridge? bridge;
    private TextWriter log = TextWriter.Null;
    private string handedOverText = ConfirmText;

    // The desktop's bridge stages the package for the next start: once it has, there is nothing left to do but play.
    private bool stagedForNextStart;
    private UpdateManifest? latest;
    private Canvas? view;
    private Text? message;
    private Button? updateButton;
    private Text? updateLabel;
    private Button? continueButton;
    private float previousTimeScale;
    private bool busy;
    private int installedCode;

    // Tests shorten these; the game keeps the defaults.
    internal TimeSpan checkTimeout = CheckTimeout;
    internal TimeSpan downloadTimeout = UpdateDownload.Timeout;

    /// <summary>The last manifest that passed its checks; null until a check succeeds.</summary>
    public UpdateManifest? Latest => latest;

    /// <summary>The installed build as the bridge reported it at start; 0 until read.</summary>
    public int InstalledCode => installedCode;

    /// <summary>True while a check or an install runs.</summary>
    public bool Busy => busy;

    /// <summary>
    /// Called once when the game loads: puts the update flow on its own object, which runs from the next frame.
    /// A null <paramref name="installerBridge"/> is a platform without one: the prompt then offers only PLAY
    /// and RETRY. Each failure is written once to <paramref name="log"/>, with its reason.
    /// </summary>
    public static AndroidUpdate Bootstrap(GameScene scene, IInstallerBridge? installerBridge, UpdateSettings settings,
        TextWriter? log = null)
    {
        var update = scene.CreateObject(ObjectName).AddComponent<AndroidUpdate>();
        update.bridge = installerBridge;
        update.settings = settings;
        update.log = log ?? TextWriter.Null;
        return update;
    }

    /// <summary>
    /// The desktop's start-up: runs the flow with the desktop installer when the build, or the command line,
    /// names an update server, and does nothing (null) otherwise. A staged package waits for the next start,
    /// and the prompt says so.
    /// </summary>
    public static AndroidUpdate? BootstrapDesktop(GameScene scene, TextWriter? log = null) =>
        BootstrapDesktop(scene, UpdateSettings.Current, log);

    internal static AndroidUpdate? BootstrapDesktop(GameScene scene, UpdateSettings settings, TextWriter? log)
    {
        if (!settings.IsConfigured)
        {
            return null;
        }

        var update = Bootstrap(scene, new DesktopInstallerBridge(scene.PersistentDataPath, settings), settings, log);
        update.handedOverText = ReadyNextStartText;
        update.stagedForNextStart = true;
        return update;
    }

    /// <summary>"DOWNLOADING UPDATE n%", n the whole percent below <paramref name="fraction"/>.</summary>
    internal static string ProgressText(float fraction) =>
        "DOWNLOADING UPDATE " + ((int)MathF.Floor(fraction * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Fetches and judges the manifest; offers a newer build, or closes the prompt when there is none.</summary>
    public async Task CheckAsync()
    {
        if (busy)
        {
            return;
        }

        busy = true;
        message!.Value = CheckingText;
        continueButton!.interactable = false;
        updateButton!.SceneObject.SetActive(false);
        HttpRequest? request = null;
        try
        {
            request = HttpRequest.Get(settings.ManifestUrl, checkTimeout, redirectLimit: 0);
            while (!request.IsDone)
            {
                if (request.BytesReceived > UpdateManifest.MaxLength)
                {
                    request.Abort();
                    throw UpdateErrors.InvalidData(UpdateErrors.ManifestSize);
                }

                await Task.Yield();
            }

            if (request.Result != HttpResult.Success || request.StatusCode != 200)
            {
                throw UpdateErrors.Http(UpdateErrors.ManifestHttp, UpdateErrors.Reason(request));
            }

            latest = UpdateManifest.Parse(request.Text, settings);
            if (latest.IsNewerThan(installedCode))
            {
                Offer("NO VALDRY " + latest.versionName + " is available.", hasUpdate: true);
            }
            else
            {
                Continue();
            }
        }
        catch (Exception failure)
        {
            LogFailure("update check failed", failure);
            Offer(UnavailableText, hasUpdate: false);
        }
        finally
        {
            busy = false;
            request?.Dispose();
        }
    }

    /// <summary>Downloads the offered build, verifies it and hands it to the installer bridge.</summary>
    public async Task InstallAsync()
    {
        if (busy)
        {
            return;
        }

        busy = true;
        updateButton!.interactable = false;
        continueButton!.interactable = false;
        try
        {
            var manifest = latest ?? throw new InvalidOperationException("No update on offer.");
            var path = Path.GetFullPath(
                Path.Combine(Scene.PersistentDataPath, "NoValdryUpdates", "apk", "update.apk"));
            var installer = OpenBridge();
            await Task.Run(() => installer.BeforeDownload(manifest.sha256!, manifest.versionCode, manifest.size));
            await UpdateDownload.FileAsync(manifest, path, fraction => message!.Value = ProgressText(fraction),
                downloadTimeout);
            message!.Value = VerifyingText;

            var certificate = settings.Certificate;
            // The installer may block; it runs on a worker and the answer comes back to the frame loop.
            var answer = await Task.Run(() => installer.Install(
                path, manifest.sha256!, certificate, manifest.versionCode, manifest.size));
            Offer(answer == IInstallerBridge.PermissionNeeded ? AllowInstallsText : handedOverText, hasUpdate: true);
            if (stagedForNextStart && answer != IInstallerBridge.PermissionNeeded)
            {
                // UPDATE again would only fetch the same package a second time.
                updateButton.SceneObject.SetActive(false);
            }
        }
        catch (Exception failure)
        {
            LogFailure("update failed", failure);
            Offer(InstallFailedText, hasUpdate: true);
        }
        finally
        {
            busy = false;
            updateButton.interactable = true;
            continueButton.interactable = true;
        }
    }

    /// <summary>Waits for the player: the message, PLAY, and the update button reading UPDATE or RETRY.</summary>
    public void Offer(string text, bool hasUpdate)
    {
        message!.Value = text;
        continueButton!.interactable = true;
        updateButton!.SceneObject.SetActive(true);
        updateLabel!.Value = hasUpdate ? "UPDATE" : "RETRY";
    }

    /// <summary>PLAY: closes the prompt and lets the game run, unless an offered update is being worked on.</summary>
    public void Continue()
    {
        if (busy && latest is not null && latest.IsNewerThan(installedCode))
        {
            return;
        }

        Scene.Time.TimeScale = previousTimeScale;
        SceneObject.Destroy();
    }

    /// <summary>Builds the prompt over every other interface.</summary>
    public void CreateView()
    {
        view = Widget.Canvas(Scene, "Update prompt", 32700, SceneObject);
        var panel = Widget.Panel(view.SceneObject, "Panel", Placement.Fill, PanelColor).SceneObject;
        message = Widget.Label(panel, "Text", Placement.Between(new Vector2(0.10f, 0.46f), new Vector2(0.90f, 0.73f)),
            CheckingText, TextStyle);
        var update = PromptButton(panel, "UPDATE", 0.34f, OnUpdatePressed);
        updateButton = update.Button;
        updateLabel = update.Caption;
        updateButton.SceneObject.SetActive(false);
        continueButton = PromptButton(panel, "PLAY", 0.21f, Continue).Button;
    }

    /// <summary>A blue button named after its text, across the middle of the panel from height y.</summary>
    private static ButtonWidget PromptButton(SceneObject panel, string text, float y, Action action) =>
        Widget.Button(panel, text, Placement.Between(new Vector2(0.16f, y), new Vector2(0.84f, y + 0.09f)), text,
            ButtonLook, action);

    protected internal override void Start() => _ = OpenAsync();

    protected internal override void OnDestroy()
    {
        if (view is not null)
        {
            Scene.Time.TimeScale = previousTimeScale;
        }
    }

    private async Task OpenAsync()
    {
        previousTimeScale = Scene.Time.TimeScale;
        Scene.Time.TimeScale = 0f;
        CreateView();
        try
        {
            installedCode = OpenBridge().InstalledVersionCode();
            await CheckAsync();
        }
        catch (Exception failure)
        {
            LogFailure("update check failed", failure);
            Offer(UnavailableText, hasUpdate: false);
        }
    }

    /// <summary>One line per failure, with its code and reason; nothing secret travels in either.</summary>
    private void LogFailure(string what, Exception failure)
    {
        log.WriteLine($"valdry: {what}: {UpdateErrors.Describe(failure)}");
        log.Flush();
    }

    private void OnUpdatePressed()
    {
        if (latest is not null && latest.IsNewerThan(installedCode))
        {
            _ = InstallAsync();
        }
        else
        {
            _ = CheckAsync();
        }
    }

    private IInstallerBridge OpenBridge() =>
        bridge ?? throw new InvalidOperationException("This platform has no installer bridge.");
}
