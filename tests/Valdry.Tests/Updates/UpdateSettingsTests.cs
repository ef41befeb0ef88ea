using Valdry.Updates;

namespace Valdry.Tests.Updates;

public sealed class UpdateSettingsTests
{
    [Theory]
    [InlineData("https://updates.valdry.test", "https://updates.valdry.test")]
    [InlineData("https://Updates.Valdry.Test:8443/", "https://updates.valdry.test:8443")]
    [InlineData("http://127.0.0.1:5000", "http://127.0.0.1:5000")]
    [InlineData("http://localhost:5000", "http://localhost:5000")]
    [InlineData("http://[::1]:5000", "http://[::1]:5000")]
    [InlineData("", "")]
    public void AcceptsHttpsAndLoopbackHttpOrigins(string origin, string expected) =>
        Assert.Equal(expected, UpdateSettings.NormaliseOrigin(origin));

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
        Assert.Throws<ArgumentException>(() => UpdateSettings.Create("https://updates.valdry.test", "ABC", 1));
        Assert.False(UpdateSettings.Create("", "", 1).IsConfigured);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5000", true)]
    [InlineData("http://[::1]:5000", true)]
    [InlineData("http://localhost:5000", true)]
    [InlineData("https://127.0.0.1:8443", true)]
    [InlineData("https://updates.valdry.test", false)]
    [InlineData("https://10.0.0.2", false)]
    public void AnotherCertificateIsTakenOnlyForAServerOnThisMachine(string origin, bool accepted)
    {
        var other = new string('a', 64);
        if (accepted)
        {
            var settings = ManifestFixture.Settings.WithLocalServer(origin, other);
            Assert.Equal((UpdateSettings.NormaliseOrigin(origin), other, ManifestFixture.Settings.VersionCode),
                (settings.Origin, settings.Certificate, settings.VersionCode));
        }
        else
        {
            Assert.Throws<ArgumentException>(() => ManifestFixture.Settings.WithLocalServer(origin, other));
        }

        Assert.Throws<ArgumentException>(() => ManifestFixture.Settings.WithLocalServer(origin, other.ToUpperInvariant()));
    }

    [Fact]
    public void AddressesFollowTheOrigin()
    {
        var settings = UpdateSettings.Create("https://updates.valdry.test/", ManifestFixture.Certificate, 3);
        Assert.Equal("https://updates.valdry.test/no-valdry/production/manifest.json", settings.ManifestUrl);
        Assert.Equal("https://updates.valdry.test/no-valdry/objects/", settings.ObjectsPrefix);
    }

    [Fact]
    public void TestBuildNamesNoUpdateServerSoTheDesktopSkipsTheFlow()
    {
        Assert.False(UpdateSettings.Build.IsConfigured);
        Assert.Equal(1, UpdateSettings.Build.VersionCode);
        Assert.Null(AndroidUpdate.BootstrapDesktop(new Valdry.Platform.GameScene()));
    }
}
