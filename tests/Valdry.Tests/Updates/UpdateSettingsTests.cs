/*
 * Checks which update server origins and certificates the settings accept, and which addresses
 * they derive. NormaliseOrigin is tried alone first, then Create and WithLocalServer, which add
 * the certificate rule. The spelling test sends one list of origins through the run-time check,
 * the command-line override and the pattern in the game's project file, so changing the rule in
 * one place alone fails here. That pattern is read from disk by walking up from the test binaries,
 * so the tests must run from a folder below the source tree.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Valdry.Updates;

namespace Valdry.Tests.Updates;

public sealed class UpdateSettingsTests
{
    /// <summary>
    /// The result is canonical: the mixed-case host with port 8443 comes back in lower case,
    /// without its trailing slash and with its port kept. An empty origin passes through as empty
    /// instead of being refused.
    /// </summary>
    [Theory]
    [InlineData("https://updates.valdry.test", "https://updates.valdry.test")]
    [InlineData("https://Updates.Valdry.Test:8443/", "https://updates.valdry.test:8443")]
    [InlineData("http://127.0.0.1:5000", "http://127.0.0.1:5000")]
    [InlineData("http://localhost:5000", "http://localhost:5000")]
    [InlineData("http://[::1]:5000", "http://[::1]:5000")]
    [InlineData("", "")]
    public void AcceptsHttpsAndLoopbackHttpOrigins(string origin, string expected) =>
        Assert.Equal(expected, UpdateSettings.NormaliseOrigin(origin));

    /// <summary>
    /// The rows break different rules: plain http to another machine (by name and by number), a
    /// foreign scheme, a path, a query, user information and a missing scheme. Assert.Throws wants
    /// exactly ArgumentException, so a derived type would fail.
    /// </summary>
    [Theory]
    [InlineData("http://updates.valdry.test")]
    [InlineData("http://10.0.0.2:5000")]
    [InlineData("ftp://updates.valdry.test")]
    [InlineData("https://updates.valdry.test/releases")]
    [InlineData("https://updates.valdry.test/?channel=beta")]
    [InlineData("https://user@updates.valdry.test")]
    [InlineData("updates.valdry.test")]
    public void RefusesOtherOrigins(string origin) =>
        Assert.Throws<ArgumentException>(() => UpdateSettings.NormaliseOrigin(origin));

    [Fact]
    public void AnOriginNeedsAWellFormedCertificate()
    {
        // The origin is good, so the refusal comes from the certificate: three upper-case
        // characters, where the tests below use 64 lower-case ones.
        Assert.Throws<ArgumentException>(() => UpdateSettings.Create("https://updates.valdry.test", "ABC", 1));
        // Leaving both empty is the valid "no update server" state and does not throw.
        Assert.False(UpdateSettings.Create("", "", 1).IsConfigured);
    }

    /// <summary>
    /// The last two rows are https origins that would do for ordinary settings; here they are
    /// refused because the host is not this machine.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5000", true)]
    [InlineData("http://[::1]:5000", true)]
    [InlineData("http://localhost:5000", true)]
    [InlineData("https://127.0.0.1:8443", true)]
    [InlineData("https://updates.valdry.test", false)]
    [InlineData("https://10.0.0.2", false)]
    public void AnotherCertificateIsTakenOnlyForAServerOnThisMachine(string origin, bool accepted)
    {
        // This value is well formed, so a refusal in the else branch can only be about the origin.
        var other = new string('a', 64);
        if (accepted)
        {
            var settings = ManifestFixture.Settings.WithLocalServer(origin, other);
            // Only the origin and certificate are replaced; the version code carries over from the
            // fixture's settings.
            Assert.Equal((UpdateSettings.NormaliseOrigin(origin), other, ManifestFixture.Settings.VersionCode),
                (settings.Origin, settings.Certificate, settings.VersionCode));
        }
        else
        {
            Assert.Throws<ArgumentException>(() => ManifestFixture.Settings.WithLocalServer(origin, other));
        }

        // For the accepted rows this isolates the letter-case rule, since the same origin has just
        // passed with the lower-case certificate.
        Assert.Throws<ArgumentException>(() => ManifestFixture.Settings.WithLocalServer(origin, other.ToUpperInvariant()));
    }

    /// <summary>
    /// A server on this machine is written 127.0.0.1, [::1] or localhost, and nothing else: not the other spellings
    /// the address parser reads as loopback. The rule is the same for plain http at run time, for a certificate
    /// given on the command line, and for the build setting's own check in the project file.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1", true)]
    [InlineData("http://127.0.0.1:8000/", true)]
    [InlineData("http://localhost:8000", true)]
    [InlineData("http://[::1]:8000", true)]
    [InlineData("http://127.0.0.2", false)]
    [InlineData("http://127.1", false)]
    [InlineData("http://2130706433", false)]
    [InlineData("http://0x7f000001", false)]
    [InlineData("http://0177.0.0.1", false)]
    [InlineData("http://[::ffff:127.0.0.1]", false)]
    [InlineData("http://[0:0:0:0:0:0:0:1]", false)]
    [InlineData("http://LOCALHOST", false)]
    [InlineData("http://localhost.", false)]
    [InlineData("HTTP://127.0.0.1", false)]
    public void OneSpellingOfThisMachineForTheBuildAndTheCommandLine(string origin, bool thisMachine)
    {
        Assert.Equal(thisMachine, UpdateSettings.NamesThisMachine(origin));
        // NormaliseOrigin also takes remote https, but the rows here are plain http, so being
        // accepted means the same as naming this machine.
        Assert.Equal(thisMachine, Accepted(() => UpdateSettings.NormaliseOrigin(origin)));
        Assert.Equal(thisMachine, BuildOriginPattern().IsMatch(origin));
        // The upper-case scheme row stops here, because the rewrite below expects a lower-case
        // "http" to cut off.
        if (origin.StartsWith("http://", StringComparison.Ordinal))
        {
            var https = "https" + origin[4..];
            Assert.Equal(thisMachine, Accepted(() => ManifestFixture.Settings.WithLocalServer(https, new string('a', 64))));
        }
    }

    /// <summary>
    /// Turns an outcome into yes or no. ArgumentException and its derived types count as a refusal;
    /// any other exception is thrown on, so a crash cannot pass for a refused origin.
    /// </summary>
    private static bool Accepted(Action action) => Record.Exception(action) switch
    {
        null => true,
        ArgumentException => false,
        var other => throw other,
    };

    /// <summary>The pattern the game's project file checks <c>ValdryUpdateOrigin</c> against when it is built.</summary>
    private static Regex BuildOriginPattern()
    {
        // Climbs from the test output folder until the project file is found. At the drive's root
        // Parent is null, which ends the search with a clear message.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(folder.FullName, "src", "Valdry", "Valdry.csproj")))
        {
            folder = folder.Parent ?? throw new InvalidOperationException("The game's project file is not above the tests.");
        }

        // Single throws unless exactly one Error element starts with this text, so rewording the
        // message in the project file means changing it here too.
        var check = XDocument.Load(Path.Combine(folder.FullName, "src", "Valdry", "Valdry.csproj"))
            .Descendants("Error")
            .Single(error => ((string?)error.Attribute("Text"))?.StartsWith("ValdryUpdateOrigin must be", StringComparison.Ordinal) == true);
        var pattern = Regex.Match((string)check.Attribute("Condition")!, @"IsMatch\('\$\(ValdryUpdateOrigin\)', '(?<pattern>[^']+)'\)").Groups["pattern"].Value;
        // A failed match yields an empty group, and an empty pattern would match every origin, so
        // this stops before the comparisons become meaningless.
        Assert.NotEmpty(pattern);
        return new Regex(pattern);
    }

    [Fact]
    public void AddressesFollowTheOrigin()
    {
        // The trailing slash is given on purpose: the addresses below must not contain a doubled
        // one.
        var settings = UpdateSettings.Create("https://updates.valdry.test/", ManifestFixture.Certificate, 3);
        Assert.Equal("https://updates.valdry.test/no-valdry/production/manifest.json", settings.ManifestUrl);
        Assert.Equal("https://updates.valdry.test/no-valdry/objects/", settings.ObjectsPrefix);
    }

    [Fact]
    public void TestBuildNamesNoUpdateServerSoTheDesktopSkipsTheFlow()
    {
        Assert.False(UpdateSettings.Build.IsConfigured);
        Assert.Equal(1, UpdateSettings.Build.VersionCode);
        // Without a configured origin the bootstrap returns null, so no update flow is created for
        // the scene.
        Assert.Null(AndroidUpdate.BootstrapDesktop(new Valdry.Platform.GameScene()));
    }
}
