using Valdry.Platform;
using Valdry.Scene.Composition;
using Xunit.Abstractions;

namespace Valdry.Desktop.Tests;

/// <summary>The settings panel drawn by the game's renderer on an upright phone and on a wide desktop screen: every
/// control fits on the screen, none covers another, and each is drawn.</summary>
public sealed class SettingsPanelPictureTests(ITestOutputHelper log)
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void EveryControlOfThePanelFitsAndShows(int width, int height)
    {
        var driver = new FrameDriver();
        driver.Scene.Input.SetScreenSize(width, height);
        var meta = GameEntry.Open(driver.Scene, new RunStart()).Run.MetaScreen!;
        driver.RunFrames(3);
        meta.settingsButton!.Press();
        driver.RunFrames(3);
        var file = Path.Combine(PictureFolder.Path, $"settings-panel-{width}x{height}.png");
        InProcessPicture.Draw(driver.Scene, file);
        log.WriteLine($"Picture: {file}");

        var buttons = new List<Button>();
        meta.settingsPanel!.GetComponentsInChildren(buttons);
        var rects = buttons.Select(button => button.SceneObject.GetComponent<UIRect>()!.ScreenRect).ToArray();
        using var picture = new Picture(file);
        for (var i = 0; i < rects.Length; i++)
        {
            var rect = rects[i];
            var name = buttons[i].SceneObject.Transform.Parent!.SceneObject.Name + "/" + buttons[i].SceneObject.Name;
            Assert.True(rect.X >= 0f && rect.Y >= 0f && rect.Right <= width && rect.Bottom <= height, $"{name} at {rect} leaves the screen");
            Assert.True(rect.Height >= height / 40f, $"{name} is only {rect.Height:0} pixels tall");
            for (var j = i + 1; j < rects.Length; j++)
            {
                var other = rects[j];
                Assert.False(rect.X < other.Right && other.X < rect.Right && rect.Y < other.Bottom && other.Y < rect.Bottom, $"{name} overlaps {buttons[j].SceneObject.Name}");
            }

            // Near the face's edge, clear of its caption: the button's own colour, not the dimmed world behind it.
            var face = buttons[i].SceneObject.GetComponent<Image>()!.color;
            var edge = picture.At(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.12f);
            Assert.True(Picture.Close(face, edge) || MathF.Abs(edge.B - face.B) < 0.12f, $"{name}: {edge} where its face {face} should be");
        }
    }
}
