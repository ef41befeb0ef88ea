/*
 * Checks the update prompt by its pixels, once while it offers a newer build and once after that
 * build is staged. Each test publishes a signed package into a temporary folder and serves it from
 * a loopback server. The first test starts the game as a process and has it save a screenshot; the
 * second drives the prompt in process and draws its scene. Both then lay the prompt out headless
 * at the same size and use those rectangles to know where the message and buttons must appear.
 */
using System.Security.Cryptography;
using Valdry.Platform;
using Valdry.Tests.Platform;
using Valdry.Updates;
using Xunit.Abstractions;

namespace Valdry.Desktop.Tests;

public sealed class UpdatePromptPictureTests(ITestOutputHelper log) : IDisposable
{
    /// <summary>
    /// The window, the in-process scene and the headless layout all use this size; if they
    /// differed, the rectangles would not match the picture's pixels.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;
    /// <summary>
    /// The same text goes into the published release and to the client that checks it.
    /// </summary>
    private const string Certificate = "c0ffee00c0ffee00c0ffee00c0ffee00c0ffee00c0ffee00c0ffee00c0ffee00";

    /// <summary>
    /// Expected colours of the prompt's background and of its button faces, compared with the
    /// picture through Picture.Close and Picture.AssertClose.
    /// </summary>
    private static readonly Platform.Color Panel = new(0.02f, 0.08f, 0.18f, 1f);
    private static readonly Platform.Color Blue = new(0.02f, 0.50f, 0.85f, 1f);

    private readonly LoopbackServer server = new();
    private readonly string folder = DesktopProcess.TemporaryDataFolder();

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs after each one. The server stops
    /// before the folder it serves from is deleted.
    /// </summary>
    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void ANewerBuildOnTheServerIsOfferedOverTheGame()
    {
        // Build 7, version 1.2.3, published for the loopback server; this build is number 1.
        var package = Path.Combine(folder, "valdry.bin");
        File.WriteAllBytes(package, RandomNumberGenerator.GetBytes(30_000));
        var site = Path.Combine(folder, "site");
        UpdatePublisher.Publish(new UpdatePublishOptions(package, 7, "1.2.3", "89abcdef0123456789abcdef0123456789abcdef",
            server.Origin, Certificate, site, new Valdry.Tests.Updates.SigningKey(folder).PemPath, UpdateSignature.ThisPlatform));
        server.ServeFolder(site);

        var file = Path.Combine(PictureFolder.Path, $"update-prompt-{Width}x{Height}.png");
        // Removes a picture left by an earlier run, so that it cannot pass for this run's
        // screenshot. File.Delete accepts a file that does not exist.
        File.Delete(file);
        log.WriteLine($"Pictures go to {PictureFolder.Path}");
        // The picture is taken at frame 120, so the update check must have finished by then for
        // UPDATE to be visible in it.
        var result = DesktopProcess.Run("--window", $"{Width}x{Height}", "--update-origin", server.Origin,
            "--update-certificate", Certificate, "--screenshot", file, "--screenshot-frame", "120",
            "--data-dir", Path.Combine(folder, "profile"));
        Assert.True(result.ExitCode == 0, result.Error);
        // Shows that the game really asked the loopback server, and did not reach the prompt
        // without a check.
        Assert.Contains("/no-valdry/production/manifest.json", server.Requested);

        var layout = PromptLayout();
        using var picture = new Picture(file);
        Assert.Equal((Width, Height), (picture.Width, picture.Height));

        // The panel covers the whole window wherever the message and the buttons are not.
        var elements = new[] { layout.Message, layout.Update, layout.Play };
        // Samples a grid 32 pixels apart, starting 8 from the edges: 17 columns by 30 rows at
        // 540x960.
        for (var y = 8; y < Height; y += 32)
        {
            for (var x = 8; x < Width; x += 32)
            {
                // The margin of 4 pixels keeps samples off the edges of the message and the
                // buttons.
                if (!elements.Any(rect => Grown(rect, 4f).Contains(new System.Numerics.Vector2(x, y))))
                {
                    Picture.AssertClose(Panel, picture.At(x, y), $"panel at ({x}, {y})");
                }
            }
        }

        // Both buttons are shown (UPDATE is hidden while the check runs) and sit where the layout puts them.
        foreach (var (name, rect) in new[] { ("UPDATE", layout.Update), ("PLAY", layout.Play) })
        {
            // The label covers part of the face, so 80 percent blue is enough; a missing or
            // misplaced button falls far below that.
            var blue = picture.Count(rect, c => Picture.Close(Blue, c));
            Assert.True(blue > rect.Width * rect.Height * 0.8f, $"{name} is blue: {blue} of {rect.Width * rect.Height} pixels");
            var white = picture.Count(rect, White);
            Assert.True(white > 100, $"{name} has its white label: {white} pixels");
            // Six pixels outside each side must be panel again, which catches a button drawn
            // larger than its rectangle or shifted from it.
            Picture.AssertClose(Panel, picture.At(rect.X - 6f, rect.Y + rect.Height / 2f), $"left of {name}");
            Picture.AssertClose(Panel, picture.At(rect.Right + 6f, rect.Y + rect.Height / 2f), $"right of {name}");
            Picture.AssertClose(Panel, picture.At(rect.X + rect.Width / 2f, rect.Y - 6f), $"above {name}");
            Picture.AssertClose(Panel, picture.At(rect.X + rect.Width / 2f, rect.Bottom + 6f), $"below {name}");
        }

        // The offer's text takes one line; the check's failure text would wrap onto two.
        var rows = picture.RowsWith(layout.Message, White, 3);
        Assert.NotEmpty(rows);
        // Counts from the first row with white text to the last, both included, so a second line
        // would stretch it.
        var lineHeight = rows.Max() - rows.Min() + 1;
        Assert.InRange(lineHeight, 12, 40);
    }

    [Fact]
    public void OnceAnUpdateIsStagedThePromptOffersOnlyPlay()
    {
        var package = Path.Combine(folder, "valdry.bin");
        File.WriteAllBytes(package, RandomNumberGenerator.GetBytes(30_000));
        var site = Path.Combine(folder, "site");
        // The key is kept because both sides need it: its private file signs the release, and its
        // public half goes into the client's settings.
        var key = new Valdry.Tests.Updates.SigningKey(folder);
        UpdatePublisher.Publish(new UpdatePublishOptions(package, 7, "1.2.3", "89abcdef0123456789abcdef0123456789abcdef",
            server.Origin, Certificate, site, key.PemPath, UpdateSignature.ThisPlatform));
        server.ServeFolder(site);
        var prompt = new Valdry.Tests.Updates.PromptDriver(Path.Combine(folder, "profile"));
        prompt.Scene.Input.SetScreenSize(Width, Height);
        // The client is told it is build 1, so the published build 7 counts as newer and is
        // offered.
        AndroidUpdate.BootstrapDesktop(prompt.Scene, UpdateSettings.Create(server.Origin, Certificate, 1, key.PublicKey), TextWriter.Null);
        // The click has to wait for the offer, because UPDATE is hidden while the check runs. The
        // second wait ends when the prompt says the update is ready for the next start.
        prompt.RunUntil(() => prompt.Message == "NO VALDRY 1.2.3 is available.");
        prompt.Click(prompt.UpdateButton.SceneObject);
        prompt.RunUntil(() => prompt.Message == AndroidUpdate.ReadyNextStartText);

        var file = Path.Combine(PictureFolder.Path, $"update-ready-{Width}x{Height}.png");
        log.WriteLine($"Pictures go to {PictureFolder.Path}");
        InProcessPicture.Draw(prompt.Scene, file);

        var layout = PromptLayout();
        using var picture = new Picture(file);
        var play = picture.Count(layout.Play, c => Picture.Close(Blue, c));
        Assert.True(play > layout.Play.Width * layout.Play.Height * 0.8f, $"PLAY is blue: {play} pixels");
        // Bare panel over 95 percent of UPDATE's rectangle shows that the button is gone, not
        // merely disabled. The rectangle comes from the headless layout, where both buttons are
        // shown.
        var update = picture.Count(layout.Update, c => Picture.Close(Panel, c));
        Assert.True(update > layout.Update.Width * layout.Update.Height * 0.95f, $"UPDATE's place is bare panel: {update} pixels");
        Assert.NotEmpty(picture.RowsWith(layout.Message, White, 3));
    }

    /// <summary>The prompt laid out headless at the window's size: message, UPDATE and PLAY in screen pixels.</summary>
    private static (ScreenRect Message, ScreenRect Update, ScreenRect Play) PromptLayout()
    {
        var scene = new GameScene();
        scene.Input.SetScreenSize(Width, Height);
        // With no installer bridge the prompt stops at once with both buttons shown; the layout is the same.
        AndroidUpdate.Bootstrap(scene, null, UpdateSettings.Create("", "", 1));
        // One frame with a zero time step runs the scene before the rectangles are read.
        scene.RunFrame(0f, 0.0);
        var panel = scene.Find(AndroidUpdate.ObjectName)!.Find("Panel")!;
        // Searches only the panel's direct children, and First throws if none has the name, so a
        // renamed element fails here and not in a pixel comparison.
        ScreenRect Rect(string name) => panel.Transform.Children.Select(child => child.SceneObject)
            .First(child => child.Name == name).GetComponent<UIRect>()!.ScreenRect;
        return (Rect("Text"), Rect("UPDATE"), Rect("PLAY"));
    }

    /// <summary>
    /// Moves each side outwards by the same amount: with 4, a rectangle 100 wide becomes 108 and
    /// starts 4 further left.
    /// </summary>
    private static ScreenRect Grown(ScreenRect rect, float by) =>
        new(rect.X - by, rect.Y - by, rect.Width + 2f * by, rect.Height + 2f * by);

    /// <summary>
    /// All three channels must be high, so neither the panel nor the blue button face, whose red is
    /// 0.02, counts as text.
    /// </summary>
    private static bool White(Platform.Color c) => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f;
}
