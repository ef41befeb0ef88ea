/*
 * Checks the game's command line from the outside: the tests start the built executable through
 * DesktopProcess.Run and judge it by its exit code, its output and its error text. A good command
 * line exits 0 and a bad one exits 2 with a message that names the trouble. The headless tests add
 * a data folder of their own, so levels unlocked in one run cannot leak into another, and compare
 * the summary line the game prints at its end. That wording is therefore pinned here and must
 * change together with the game's.
 */
namespace Valdry.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Sixty-four hex digits, so rows that use it get past the shape check that the short C0FFEE
    /// row fails, and are refused for another reason. It is a constant because attribute arguments
    /// can be joined only from constants.
    /// </summary>
    private const string Certificate = "c0ffee00c0ffee00c0ffee00c0ffee00c0ffee00c0ffee00c0ffee00c0ffee00";

    [Fact]
    public void HelpListsEveryOptionAndExitsZero()
    {
        var result = DesktopProcess.Run("--help");
        Assert.Equal(0, result.ExitCode);
        foreach (var option in new[] { "--window", "--fullscreen", "--data-dir", "--screenshot", "--screenshot-frame", "--frames", "--headless", "--seconds", "--preview", "demo", "--update-origin", "--update-certificate", "publish-update", "bench", "balance", "--version", "--qa", "--qa-url", "--qa-out", "--seed", "--record", "--replay", "--play", "--level" })
        {
            Assert.Contains(option, result.Output);
        }
    }

    /// <summary>
    /// Each row is a whole command line and a piece of text the error must hold. The second value
    /// tells apart refusals that share an exit code: a lone --screenshot-frame must name the
    /// missing --screenshot, and --headless the missing --seconds.
    /// </summary>
    [Theory]
    [InlineData("--no-such-option", "--no-such-option")]
    [InlineData("--window 100", "--window")]
    [InlineData("--window 32x32", "--window")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames many", "--frames")]
    [InlineData("--seconds -1", "--seconds")]
    [InlineData("--headless", "--seconds")]
    [InlineData("--preview nowhere", "nowhere")]
    [InlineData("--screenshot picture.bmp", ".png")]
    [InlineData("--screenshot-frame 5", "--screenshot")]
    [InlineData("--screenshot a.png --screenshot-frame 50 --frames 10", "--frames")]
    [InlineData("--screenshot a.png --frames 0", "--frames")]
    [InlineData("--update-origin http://updates.example.org", "--update-origin")]
    [InlineData("--update-origin http://10.0.0.2:8080", "--update-origin")]
    [InlineData("--update-origin https://updates.example.org/releases", "--update-origin")]
    [InlineData("--update-origin updates.example.org", "--update-origin")]
    // Loopback, but not written as 127.0.0.1, ::1 or localhost: refused, as the build setting refuses it.
    [InlineData("--update-origin http://127.0.0.2", "--update-origin")]
    [InlineData("--update-origin http://2130706433", "--update-origin")]
    [InlineData("--update-origin http://[::ffff:127.0.0.1]", "--update-origin")]
    [InlineData("--update-origin https://2130706433 --update-certificate " + Certificate, "this machine")]
    // This build names no certificate, so a server of its own needs one on the command line.
    [InlineData("--update-origin https://updates.example.org", "ValdryUpdateCertificate")]
    [InlineData("--update-certificate " + Certificate, "--update-origin")]
    [InlineData("--update-origin https://updates.example.org --update-certificate " + Certificate, "this machine")]
    [InlineData("--update-origin http://127.0.0.1:9 --update-certificate C0FFEE", "--update-certificate")]
    [InlineData("--update-origin http://127.0.0.1:9 --update-certificate " + Certificate + " --headless --seconds 1", "--headless")]
    [InlineData("--level 3", "no level 3")]
    [InlineData("--level 0", "no level 0")]
    [InlineData("--qa level2 --qa-url app?qa=level2", "--qa-url")]
    [InlineData("--qa-out records.jsonl", "--qa-out")]
    [InlineData("--qa level2 --preview demo", "--preview demo")]
    [InlineData("--seed many", "--seed")]
    [InlineData("--antialias sometimes", "--antialias")]
    public void BadOptionsExitTwoWithAMessage(string arguments, string mentioned)
    {
        // The row is cut at every space, so no argument in the table can itself contain one.
        var result = DesktopProcess.Run(arguments.Split(' '));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(mentioned, result.Error);
        Assert.Contains("--help", result.Error);
    }

    [Fact]
    public void HeadlessRunPrintsItsSummaryAndKeepsDataInTheGivenFolder()
    {
        // The temporary folder exists, but "profile" inside it does not, so the game has to create
        // the whole path itself.
        var data = Path.Combine(DesktopProcess.TemporaryDataFolder(), "profile");
        var result = DesktopProcess.Run("--headless", "--seconds", "2", "--data-dir", data);
        Assert.Equal(0, result.ExitCode);
        // The whole output must equal this one line, so any extra message fails the test. Without
        // --play the game stays in Meta and the run clock remains at 0.0 although two seconds were
        // asked for.
        Assert.Equal("game: level 1 (tire lane), Meta, run 0.0 s, progression 0.0 s, 0 bosses defeated, 1 soldiers, 0 coins", result.Output.Trim());
        Assert.True(Directory.Exists(Path.Combine(data, "data")));
    }

    [Fact]
    public void HeadlessPlayRunsALevelThatNobodySteersAndALockedLevelIsRefusedWithANotice()
    {
        var data = Path.Combine(DesktopProcess.TemporaryDataFolder(), "profile");
        var result = DesktopProcess.Run("--headless", "--play", "--level", "2", "--seconds", "20", "--data-dir", data);

        Assert.Equal(0, result.ExitCode);
        // The notice must come first and the summary last; whatever is printed between them is
        // left open.
        var lines = result.Output.Trim().Split('\n');
        Assert.Equal("valdry: level 2 is locked until level 1 is won; playing level 1.", lines[0].Trim());
        Assert.StartsWith("game: level 1 (tire lane), ", lines[^1]);
        // With nobody steering, the squad may survive or fall, so both states pass, while the run
        // time must read exactly 20.0 s.
        Assert.Matches(@", (Running|Failed), run 20\.0 s, progression \d+\.\d s, 0 bosses defeated, \d+ soldiers, \d+ coins$", lines[^1].Trim());
    }

    [Fact]
    public void AnUnlockedLevelTwoPlaysGateRushHeadless()
    {
        var data = DesktopProcess.TemporaryDataFolder();
        Directory.CreateDirectory(data);
        // The setting's value is itself JSON kept as a string, hence the doubled escapes: the file
        // holds {\"version\":3,\"highestUnlockedLevel\":2} between quotes. It must be written
        // before the game starts, or level 2 would be refused as locked.
        File.WriteAllText(Path.Combine(data, "settings.json"),
            "{\"Valdry.MetaProgression.v1\": \"{\\\"version\\\":3,\\\"highestUnlockedLevel\\\":2}\"}");

        var result = DesktopProcess.Run("--headless", "--play", "--level", "2", "--seconds", "5", "--data-dir", data);

        Assert.Equal(0, result.ExitCode);
        Assert.StartsWith("game: level 2 (gate rush), Running, run 5.0 s", result.Output.Trim());
    }
}
