namespace Valdry.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void HelpListsEveryOptionAndExitsZero()
    {
        var result = DesktopProcess.Run("--help");
        Assert.Equal(0, result.ExitCode);
        foreach (var option in new[] { "--window", "--fullscreen", "--data-dir", "--screenshot", "--screenshot-frame", "--frames", "--headless", "--seconds", "--preview", "demo" })
        {
            Assert.Contains(option, result.Output);
        }
    }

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
    public void BadOptionsExitTwoWithAMessage(string arguments, string mentioned)
    {
        var result = DesktopProcess.Run(arguments.Split(' '));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(mentioned, result.Error);
        Assert.Contains("--help", result.Error);
    }

    [Fact]
    public void HeadlessRunPrintsItsSummaryAndKeepsDataInTheGivenFolder()
    {
        var data = Path.Combine(DesktopProcess.TemporaryDataFolder(), "profile");
        var result = DesktopProcess.Run("--headless", "--seconds", "2", "--data-dir", data);
        Assert.Equal(0, result.ExitCode);
        Assert.Equal("scene demo, 120 frames", result.Output.Trim());
        Assert.True(Directory.Exists(Path.Combine(data, "data")));
    }
}
