using System.Globalization;
using System.Text.RegularExpressions;
using Valdry.UI;

namespace Valdry.Desktop.Tests;

/// <summary>The player's frame-rate cap holds in a real window: frames counted over a few seconds of the game. The
/// bounds are wide, since a busy machine may draw fewer frames than the cap allows, but never more.</summary>
public sealed partial class FrameCapTests
{
    // Low enough that the meta screen draws faster uncapped even on a busy software renderer.
    [Fact]
    public void TheKeptFrameCapHoldsInAWindow()
    {
        const int cap = 30;
        var data = DesktopProcess.TemporaryDataFolder();
        var kept = new PlayerSettings { frameCap = cap };
        File.WriteAllText(Path.Combine(data, "settings.json"),
            System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [PlayerSettings.Key] = Platform.Json.Serialize(kept) }));
        var frames = cap * 4;
        var result = DesktopProcess.Run("--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data);
        Assert.True(result.ExitCode == 0, result.Error);

        var seconds = double.Parse(Seconds().Match(result.Output).Groups[1].Value, CultureInfo.InvariantCulture);
        var rate = frames / seconds;
        Assert.InRange(rate, cap * 0.4, cap * 1.1);
    }

    [GeneratedRegex(@"; (\d+\.\d+) s; last frame")]
    private static partial Regex Seconds();
}
