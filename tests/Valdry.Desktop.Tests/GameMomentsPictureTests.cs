using Xunit.Abstractions;

namespace Valdry.Desktop.Tests;

/// <summary>
/// Every remembered moment at the four window shapes players use most, drawn by the game's own renderer. The
/// pictures are for people to look at (the folder is in the output, or VALDRY_MOMENT_PICTURES); each must at least
/// hold a drawn frame.
/// </summary>
public sealed class GameMomentsPictureTests(ITestOutputHelper log)
{
    public static TheoryData<GameMoments.Moment> Moments() => new(Enum.GetValues<GameMoments.Moment>());

    [Theory]
    [MemberData(nameof(Moments))]
    public void EachMomentIsDrawnAtEveryShape(GameMoments.Moment moment)
    {
        var folder = Environment.GetEnvironmentVariable("VALDRY_MOMENT_PICTURES") is { Length: > 0 } asked
            ? Directory.CreateDirectory(asked).FullName
            : PictureFolder.Path;
        foreach (var (width, height) in GameMoments.Sizes)
        {
            var (host, _) = GameMoments.Open(moment, width, height);
            var file = Path.Combine(folder, GameMoments.FileName(moment, width, height));
            log.WriteLine($"Picture: {file}");
            InProcessPicture.Draw(host.Scene, file);
            using var picture = new Picture(file);
            Assert.Equal(width, picture.Width);
            Assert.True(picture.Count(new Platform.ScreenRect(0, 0, width, height), c => c.R + c.G + c.B > 0.6f) > width * height / 20, "a drawn frame");
        }
    }
}
