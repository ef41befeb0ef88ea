/*
 * Drives InstallSwitch through the starts of an installed game and checks the pointer file, the
 * version folders, the staging folder and the log after each step. Choose is given the running
 * build's number and returns the build to run; a trial then ends in Confirm, TrialEnded, Fail or
 * nothing at all. The pointer's first line names the settled build, and a second line, "tried 2"
 * or "pending 2", tells the next Choose how the trial stands. The last test runs the switch in
 * child processes and kills them, to check the same rules when a switch stops halfway.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using Valdry.Updates;
using Xunit.Abstractions;

namespace Valdry.Tests.Updates;

/// <summary>
/// xUnit makes a new instance for each test case, so each row of a theory starts from a fresh
/// layout with build 2 staged.
/// </summary>
public sealed class InstallSwitchTests(ITestOutputHelper output) : IDisposable
{
    private readonly InstallLayout layout = new();

    public void Dispose() => layout.Dispose();

    [Fact]
    public void AStagedBuildStartsOnTrialAndBecomesTheBuildOnceConfirmed()
    {
        var install = layout.Switch();

        Assert.Equal(new StartChoice(2, IsTrial: true), install.Choose(1));
        // Build 1 stays on the first line until Confirm, so a trial that dies leaves a pointer
        // that still names a build to go back to.
        Assert.Equal("1\ntried 2\n", layout.Pointer);
        Assert.True(layout.IsComplete(2));
        Assert.Empty(Directory.GetFiles(layout.Ready));

        Assert.True(install.Confirm(2));
        Assert.Equal("2\n", layout.Pointer);
        // The first Confirm settled the trial, so there is none left to confirm and the answer is
        // false.
        Assert.False(install.Confirm(2));

        // The new build's own start finds nothing to do, and the old build is no longer kept.
        Assert.Equal(new StartChoice(2, IsTrial: false), install.Choose(2));
        Assert.False(Directory.Exists(install.VersionFolder(1)));
        Assert.Empty(layout.Log.ToString());
    }

    [Fact]
    public void ABuildThatNeverConfirmsIsRolledBackAtTheNextStartWhichSaysSo()
    {
        var install = layout.Switch();
        Assert.True(install.Choose(1).IsTrial);

        // Calling Choose again with no Confirm in between plays the failed trial: the pointer
        // still reads "tried 2", which the switch takes as a start that never confirmed.
        Assert.Equal(new StartChoice(1, IsTrial: false), install.Choose(1));

        Assert.Equal("1\n", layout.Pointer);
        Assert.Equal("valdry: version 2 did not confirm its start; going back to version 1." + System.Environment.NewLine,
            layout.Log.ToString());
        Assert.False(Directory.Exists(install.VersionFolder(2)));
        Assert.Empty(Directory.GetFiles(layout.Ready));
        // Nothing is retried after that.
        Assert.Equal(new StartChoice(1, IsTrial: false), install.Choose(1));
        Assert.True(layout.IsComplete(1));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ATrialThatEndsOnAnErrorItReportedStaysPendingAndIsTriedAgain(int status)
    {
        var install = layout.Switch();
        Assert.True(install.Choose(1).IsTrial);

        // A status of 0, 1 or 2 turns "tried 2" into "pending 2", which keeps the next Choose from
        // rolling the build back.
        Assert.True(install.TrialEnded(2, status));

        Assert.Equal("1\npending 2\n", layout.Pointer);
        // The first Choose emptied the staging folder, so this second trial has to run from the
        // build already unpacked.
        Assert.Equal(new StartChoice(2, IsTrial: true), install.Choose(1));
        Assert.Equal("1\ntried 2\n", layout.Pointer);
        Assert.True(layout.IsComplete(1) && layout.IsComplete(2));
        Assert.True(install.Confirm(2));
        Assert.Empty(layout.Log.ToString());
    }

    [Theory]
    [InlineData(134)]
    [InlineData(137)]
    [InlineData(70)]
    public void ATrialThatCrashesIsRolledBackAtTheNextStart(int status)
    {
        var install = layout.Switch();
        Assert.True(install.Choose(1).IsTrial);

        // These statuses are logged at once, but the rollback itself is checked only after the
        // next Choose.
        install.TrialEnded(2, status);

        Assert.Contains($"version 2 stopped (status {status}) before it confirmed its start", layout.Log.ToString());
        Assert.Equal(new StartChoice(1, IsTrial: false), install.Choose(1));
        Assert.Equal("1\n", layout.Pointer);
        Assert.False(Directory.Exists(install.VersionFolder(2)));
    }

    [Fact]
    public void ATrialThatCannotBeStartedIsRolledBackAtOnce()
    {
        var install = layout.Switch();
        Assert.True(install.Choose(1).IsTrial);

        install.Fail(2, "Exec format error");

        // Fail restores the pointer by itself, with no further Choose needed; the Choose at the
        // end shows that build 2 is not tried again.
        Assert.Equal("1\n", layout.Pointer);
        Assert.Contains("version 2 could not be started (Exec format error); going back to version 1.", layout.Log.ToString());
        Assert.False(Directory.Exists(install.VersionFolder(2)));
        Assert.Equal(new StartChoice(1, IsTrial: false), install.Choose(1));
    }

    [Theory]
    [InlineData("changed byte", "PACKAGE_SIGNATURE: the staged package's signature does not verify")]
    [InlineData("other key", "PACKAGE_SIGNATURE")]
    [InlineData("other platform", "PACKAGE_SIGNATURE")]
    [InlineData("not an archive", "PACKAGE_SIGNATURE")]
    [InlineData("signed, not an archive", "could not apply version 2")]
    [InlineData("a key the system cannot read", "could not apply version 2")]
    [InlineData("device node", "a CharacterDevice entry")]
    [InlineData("fifo", "a Fifo entry")]
    [InlineData("hard link", "a HardLink entry")]
    [InlineData("link leading out", "leads out of its folder")]
    [InlineData("path leading out", "leads out of its folder")]
    [InlineData("link under a link", "a link inside the link")]
    public void AStagedPackageThatFailsItsChecksIsDroppedAndTheOldBuildRuns(string fault, string logged)
    {
        // A clone, so layout.Package stays good for signing. Flipping one bit in the middle keeps
        // the length, so only the hash can give the change away.
        var package = (byte[])layout.Package.Clone();
        package[package.Length / 2] ^= 1;
        byte[] junk = [1, 2, 3, 4];
        switch (fault)
        {
            case "changed byte":
                layout.Stage(package, layout.Key.Sign(2, layout.Package));
                break;
            // The second key writes its PEM file under a random name in the same folder, so it
            // does not replace the layout's key.
            case "other key":
                layout.Stage(layout.Package, new SigningKey(layout.Folder).Sign(2, layout.Package));
                break;
            // Package and key are both right here; only the platform that was signed differs.
            case "other platform":
                layout.Stage(layout.Package, layout.Key.Sign(2, layout.Package, DesktopInstallerBridgeTests.OtherPlatform));
                break;
            // The signature belongs to another package, so the refusal comes from the signature
            // check, before the bytes matter as an archive.
            case "not an archive":
                layout.Stage(junk, layout.Key.Sign(2, layout.Package));
                break;
            // Stages the good pair again; the fault is in the public key handed to the switch
            // below.
            case "a key the system cannot read":
                layout.Stage(layout.Package, layout.Key.Sign(2, layout.Package));
                break;
            // Signed as it is, junk passes the signature check and fails only when it is applied,
            // hence the different log text.
            case "signed, not an archive":
                layout.Stage(junk, layout.Key.Sign(2, junk));
                break;
            default:
                // Hostile packages carry a valid signature, so what refuses them must be the check
                // on their entries.
                var hostile = HostilePackage(fault);
                layout.Stage(hostile, layout.Key.Sign(2, hostile));
                break;
        }

        // Where the system's cryptography fails on the key itself (as Wine's does on any key), nothing is applied either.
        var install = fault == "a key the system cannot read"
            ? new InstallSwitch(layout.Root, layout.Ready, Convert.ToBase64String([1, 2, 3]), layout.Log)
            : layout.Switch();

        Assert.Equal(new StartChoice(1, IsTrial: false), install.Choose(1));
        Assert.Equal("1\n", layout.Pointer);
        Assert.Contains(logged, layout.Log.ToString());
        Assert.Single(layout.Log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The refused package is removed too, so the next start does not meet it again.
        Assert.Empty(Directory.GetFiles(layout.Ready));
        // Nothing half unpacked is left for the session to run beside.
        Assert.Equal(["1"], Directory.GetDirectories(Path.Combine(layout.Root, InstallSwitch.VersionsName)).Select(Path.GetFileName));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void APackageMadeByTarWithFoldersAndInnerLinksUnpacksWhole()
    {
        // Folder entries, a leading "./" and a link to a neighbouring file are all harmless, and
        // must pass the same checks that refuse entries leading out.
        var build = Directory.CreateDirectory(Path.Combine(layout.Folder, "tarred")).FullName;
        File.WriteAllText(Path.Combine(build, InstallSwitch.ExecutableName), "build 2");
        Directory.CreateDirectory(Path.Combine(build, "lib"));
        File.WriteAllText(Path.Combine(build, "lib", "native.so.1"), "native");
        File.CreateSymbolicLink(Path.Combine(build, "lib", "native.so"), "native.so.1");
        var archive = Path.Combine(layout.Folder, "tarred.tar.gz");
        // As the release script makes it: the build folder's contents, "./" first.
        using (var tar = Process.Start("tar", ["-C", build, "-czf", archive, "."])!)
        {
            tar.WaitForExit();
            Assert.Equal(0, tar.ExitCode);
        }

        var package = File.ReadAllBytes(archive);
        layout.Stage(package, layout.Key.Sign(2, package));

        Assert.Equal(new StartChoice(2, IsTrial: true), layout.Switch().Choose(1));
        var unpacked = Path.Combine(layout.Root, InstallSwitch.VersionsName, "2", "lib");
        // The link must stay a link with its relative target; reading through it then shows that
        // the target was unpacked beside it.
        Assert.Equal("native.so.1", new FileInfo(Path.Combine(unpacked, "native.so")).LinkTarget);
        Assert.Equal("native", File.ReadAllText(Path.Combine(unpacked, "native.so")));
    }

    /// <summary>A build's executable and one entry no build is made of.</summary>
    private static byte[] HostilePackage(string fault)
    {
        using var archive = new MemoryStream();
        using (var gzip = new GZipStream(archive, CompressionLevel.Fastest, leaveOpen: true))
        using (var tar = new TarWriter(gzip))
        {
            // An ordinary executable comes first, so the entry added after it is what the package
            // is refused for.
            var executable = new PaxTarEntry(TarEntryType.RegularFile, InstallSwitch.ExecutableName) { DataStream = new MemoryStream([1, 2, 3]) };
            tar.WriteEntry(executable);
            switch (fault)
            {
                case "device node":
                    tar.WriteEntry(new PaxTarEntry(TarEntryType.CharacterDevice, "zero") { DeviceMajor = 1, DeviceMinor = 5 });
                    break;
                case "fifo":
                    tar.WriteEntry(new PaxTarEntry(TarEntryType.Fifo, "pipe"));
                    break;
                case "hard link":
                    tar.WriteEntry(new PaxTarEntry(TarEntryType.HardLink, "again") { LinkName = InstallSwitch.ExecutableName });
                    break;
                case "link leading out":
                    // From lib, the first ".." reaches the build's folder, the second its parent
                    // and the third one level higher, so the target lies outside the build.
                    tar.WriteEntry(new PaxTarEntry(TarEntryType.SymbolicLink, "lib/out") { LinkName = "../../../1" });
                    break;
                case "path leading out":
                    // Lands beside the build's folder. For a folder named 2, the name "2-beside"
                    // starts with the same text, so a plain prefix comparison without a separator
                    // would take it for a path inside.
                    tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, "../2-beside") { DataStream = new MemoryStream([1]) });
                    break;
                case "link under a link":
                    // Each link looks harmless by its text: "here" is the build's folder itself,
                    // and "here/../x" reads as "x". On disk "here/up" lies directly in the build's
                    // folder, so its "../x" points outside.
                    tar.WriteEntry(new PaxTarEntry(TarEntryType.SymbolicLink, "here") { LinkName = "." });
                    tar.WriteEntry(new PaxTarEntry(TarEntryType.SymbolicLink, "here/up") { LinkName = "../x" });
                    break;
            }
        }

        // Both writers are closed by now, which puts the tar's end and the gzip trailer into the
        // bytes.
        return archive.ToArray();
    }

    /// <summary>
    /// The switch run in a child that is killed at a random moment, 240 times over: the pointer always names a
    /// whole build, a build on trial is whole too, and the next start always ends with a build that starts.
    /// </summary>
    [Fact]
    public void ASwitchKilledAtAnyMomentAlwaysLeavesABuildThatStarts()
    {
        // One switch left to finish gives the time scale for the kills.
        var finished = layout.Switch();
        var timer = Stopwatch.StartNew();
        finished.Choose(1);
        finished.Confirm(2);

        // Delays run up to four times the measured time, so kills can fall before, during and
        // after the switch: 50 ms gives delays from 0 to 199. The minimum of 4 keeps a range when
        // the clock reads 0 ms.
        var span = Math.Max(4, (int)timer.ElapsedMilliseconds * 4);

        // Four lanes side by side, sixty kills each.
        var outcomes = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        Parallel.For(0, 4, lane =>
        {
            // Random is not safe to share between threads, so each lane has its own; the lane
            // number as seed gives the four lanes different delays.
            var random = new Random(lane);
            for (var kill = 0; kill < 60; kill++)
            {
                var pointer = KillOneSwitch(random.Next(0, span));
                // Counts how often each pointer was left, from several lanes at once; "1\ntried
                // 2\n" is counted as "1 tried 2 ".
                outcomes.AddOrUpdate(pointer.Replace('\n', ' '), 1, (_, count) => count + 1);
            }
        });

        output.WriteLine($"switch took {span / 4} ms; pointers after the kills: "
            + string.Join(", ", outcomes.Select(outcome => $"'{outcome.Key}' {outcome.Value}")));
    }

    /// <summary>Kills a switch after <paramref name="delay"/> ms, checks what it left and returns the pointer.</summary>
    private static string KillOneSwitch(int delay)
    {
        using var fresh = new InstallLayout();
        using (var runner = Process.Start(RunnerStart(fresh))!)
        {
            // Waiting for this line starts the delay when the child is about to switch, not while
            // its runtime loads. A child that ends early gives null and fails here.
            Assert.Equal("switching", runner.StandardOutput.ReadLine());
            Thread.Sleep(delay);
            runner.Kill();
            // Kill only asks for the end; the files may be read once the process is gone.
            runner.WaitForExit();
        }

        var pointer = fresh.Pointer;
        var lines = pointer.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var first = int.Parse(lines[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(fresh.IsComplete(first), pointer);
        // A second line means that build 2 is on trial or pending, so it must already be whole;
        // with one line, a half-unpacked build 2 is allowed.
        Assert.True(lines.Length == 1 || fresh.IsComplete(2), pointer);

        // The next start, whatever it decides, runs a whole build.
        var choice = fresh.Switch().Choose(first);
        Assert.True(fresh.IsComplete(choice.Version), $"{pointer} then {choice}");
        return pointer;
    }

    private static ProcessStartInfo RunnerStart(InstallLayout layout)
    {
        // Prefers the host named by the dotnet command, then this process if it is dotnet itself,
        // and otherwise whatever "dotnet" the search path finds.
        var host = System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH")
            ?? (Path.GetFileNameWithoutExtension(System.Environment.ProcessPath) == "dotnet" ? System.Environment.ProcessPath! : "dotnet");
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The runner is started from the tests' own output folder, and gets the game folder, the
        // staging folder and the public key in that order.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Valdry.SwitchRunner.dll"));
        start.ArgumentList.Add(layout.Root);
        start.ArgumentList.Add(layout.Ready);
        start.ArgumentList.Add(layout.Key.PublicKey);
        return start;
    }
}
