using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Valdry.Updates;

namespace Valdry.Tests.Updates;

public sealed class UpdateManifestTests
{
    private const string Ok = "";
    private const string Size = UpdateErrors.ManifestSize;
    private const string Channel = UpdateErrors.ManifestChannel;
    private const string Identity = UpdateErrors.ManifestIdentityIntegrity;

    /// <summary>Each case changes the valid manifest with "member=json value" pairs (";" between pairs).</summary>
    [Theory]
    [InlineData("", Ok)]
    [InlineData("unknownMember=3", Ok)]
    [InlineData("schemaVersion=2", Channel)]
    [InlineData("schemaVersion=2;mandatory=true;size=0", Channel)]
    [InlineData("schemaVersion=", Channel)]
    [InlineData("channel=\"Production\"", Channel)]
    [InlineData("channel=", Channel)]
    [InlineData("enabled=false;mandatory=true;versionName=\"x\";size=0;apkUrl=", Ok)]
    [InlineData("mandatory=true", Identity)]
    [InlineData("versionCode=0", Identity)]
    [InlineData("versionName=\"1.2\"", Identity)]
    [InlineData("versionName=\"v1.2.3\"", Identity)]
    [InlineData("versionName=\"1.2.3\\n\"", Identity)]
    [InlineData("versionName=\"\u0661.\u0662.\u0663\"", Identity)]
    [InlineData("versionName=\"10.200.3000\"", Ok)]
    [InlineData("versionName=", Identity)]
    [InlineData("packageIdentifier=\"com.korvel.valdry.beta\"", Identity)]
    [InlineData("certificateSha256=\"C0FFEE00C0FFEE00C0FFEE00C0FFEE00C0FFEE00C0FFEE00C0FFEE00C0FFEE00\"", Identity)]
    [InlineData("sha256=\"0123456789ABCDEF0123456789abcdef0123456789abcdef0123456789abcdef\";"
        + "apkUrl=\"https://updates.valdry.test/no-valdry/objects/0123456789ABCDEF0123456789abcdef0123456789abcdef0123456789abcdef\"",
        Identity)]
    [InlineData("sourceSha=\"89abcdef0123456789abcdef0123456789abcde\"", Identity)]
    [InlineData("sourceSha=\"89ABCDEF0123456789abcdef0123456789abcdef\"", Identity)]
    [InlineData("size=209715200", Ok)]
    [InlineData("size=209715201", Identity)]
    [InlineData("size=0", Identity)]
    [InlineData("size=-1", Identity)]
    [InlineData("apkUrl=\"https://updates.valdry.test/no-valdry/objects/0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef?x=1\"", Identity)]
    [InlineData("apkUrl=\"https://updates.valdry.test/no-valdry/objects/0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef/\"", Identity)]
    [InlineData("apkUrl=\"https://elsewhere.test/no-valdry/objects/0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef\"", Identity)]
    public void ParseAppliesItsRulesInOrder(string changes, string expectedCode)
    {
        var json = ManifestFixture.Json();
        foreach (var change in changes.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var (member, value) = (change[..change.IndexOf('=')], change[(change.IndexOf('=') + 1)..]);
            if (value.Length == 0)
            {
                json.Remove(member);
            }
            else
            {
                json[member] = JsonNode.Parse(value);
            }
        }

        Assert.Equal(expectedCode, CodeOf(json.ToJsonString()));
    }

    [Theory]
    [InlineData(null, Size)]
    [InlineData("", Size)]
    [InlineData("null", Channel)]
    [InlineData("{\"schemaVersion\":1,\"channel\":\"production\"}", Ok)]
    [InlineData("{\"SchemaVersion\":1,\"channel\":\"production\"}", Channel)]
    public void ParseJudgesTheWholeText(string? text, string expectedCode) =>
        Assert.Equal(expectedCode, CodeOf(text));

    [Theory]
    [InlineData(32768, Ok)]
    [InlineData(32769, Size)]
    public void ParseAcceptsUpTo32768Characters(int length, string expectedCode)
    {
        var json = ManifestFixture.Json().ToJsonString();
        Assert.Equal(expectedCode, CodeOf(json.PadRight(length)));
    }

    /// <summary>Half a surrogate pair anywhere in the text has a code of its own; a whole pair is just text.</summary>
    [Theory]
    [InlineData(0xD800, -1, UpdateErrors.ManifestEncoding)]
    [InlineData(0xDC00, -1, UpdateErrors.ManifestEncoding)]
    [InlineData(0xDC00, 0xD800, UpdateErrors.ManifestEncoding)]
    [InlineData(0xD83D, 0xDE00, Identity)]
    public void HalfASurrogatePairHasACodeOfItsOwn(int first, int second, string expectedCode)
    {
        var odd = second < 0 ? $"{(char)first}" : $"{(char)first}{(char)second}";
        var json = ManifestFixture.Json().ToJsonString().Replace("\"1.2.3\"", $"\"1.2.3{odd}\"", StringComparison.Ordinal);
        Assert.True(json.Contains(odd, StringComparison.Ordinal));
        Assert.Equal(expectedCode, CodeOf(json));
    }

    [Fact]
    public void TextThatIsNotJsonFailsWithTheReadersError() =>
        Assert.ThrowsAny<JsonException>(() => UpdateManifest.Parse("{\"schemaVersion\":", ManifestFixture.Settings));

    [Theory]
    [InlineData(true, 7, 6, true)]
    [InlineData(true, 7, 7, false)]
    [InlineData(true, 7, 8, false)]
    [InlineData(true, 7, 0, false)]
    [InlineData(true, 7, -3, false)]
    [InlineData(false, 7, 6, false)]
    public void IsNewerThanNeedsAnEnabledHigherBuildAndAKnownInstalledOne(
        bool enabled, int versionCode, int installed, bool expected)
    {
        var manifest = new UpdateManifest { enabled = enabled, versionCode = versionCode };
        Assert.Equal(expected, manifest.IsNewerThan(installed));
    }

    [Fact]
    public void DisabledManifestNeverOffersAnything()
    {
        var manifest = UpdateManifest.Parse("{\"schemaVersion\":1,\"channel\":\"production\",\"versionCode\":99}",
            ManifestFixture.Settings);
        Assert.False(manifest.IsNewerThan(1));
    }

    [Fact]
    public void VerifyFileWantsTheExactLengthAndDigest()
    {
        var path = Path.GetTempFileName();
        try
        {
            byte[] content = [1, 2, 3, 4, 5];
            File.WriteAllBytes(path, content);
            var digest = Convert.ToHexStringLower(SHA256.HashData(content));
            var oneDigitOff = (digest[0] == '0' ? "1" : "0") + digest[1..];

            Assert.True(Manifest(digest, 5).VerifyFile(path));
            Assert.False(Manifest(oneDigitOff, 5).VerifyFile(path));
            Assert.False(Manifest(digest.ToUpperInvariant(), 5).VerifyFile(path));
            Assert.False(Manifest(digest, 5).VerifyFile(path + ".absent"));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void VerifyFileAnswersAWrongLengthWithoutOpeningTheFile()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, [1, 2, 3, 4]);
            // Held exclusively: any attempt to open it for hashing would throw.
            using var held = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);

            Assert.False(Manifest(ManifestFixture.Sha256, 5).VerifyFile(path));
            Assert.ThrowsAny<IOException>(() => Manifest(ManifestFixture.Sha256, 4).VerifyFile(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static UpdateManifest Manifest(string sha256, long size) => new() { sha256 = sha256, size = size };

    private static Exception? Capture(string? text) =>
        Record.Exception(() => UpdateManifest.Parse(text, ManifestFixture.Settings));

    private static string CodeOf(string? text) => Capture(text)?.Message ?? Ok;
}
