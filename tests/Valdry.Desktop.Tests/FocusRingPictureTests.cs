/*
 * Opens the whole game in this process, optionally presses the Down key, draws one picture and
 * counts focus-coloured pixels in two thin strips along the button's top and bottom edges. The
 * same count serves both cases: high when the button has the focus, near zero when it does not.
 * Scene state is settled by running frames before the picture is drawn, and the button's rectangle
 * is then read from that same scene.
 */
using Valdry.Platform;
using Valdry.Scene.Composition;
using Xunit.Abstractions;

namespace Valdry.Desktop.Tests;

/// <summary>The keyboard's focus must be seen: a ring of the focus colour just outside the focused button, and
/// none around it before the arrows chose it.</summary>
public sealed class FocusRingPictureTests(ITestOutputHelper log)
{
    [Theory]
    [InlineData(false, 540, 960)]
    [InlineData(true, 540, 960)]
    [InlineData(true, 960, 540)]
    public void TheFocusedButtonIsRingedInTheFocusColour(bool focused, int width, int height)
    {
        var host = new FrameDriver();
        host.Scene.Input.SetScreenSize(width, height);
        var run = GameEntry.Open(host.Scene, new RunStart()).Run;
        host.RunFrames(5);
        if (focused)
        {
            // The key is held for exactly one frame, so the game sees a single press that moves
            // the focus once.
            host.Scene.Input.SetKey(Key.Down, true);
            host.RunFrame();
            host.Scene.Input.SetKey(Key.Down, false);
        }

        host.RunFrames(5);
        // Without a key press no button has the focus, so the play button is measured instead.
        var button = host.Scene.FocusedButton ?? run.MetaScreen!.playButton!;
        Assert.Equal(focused, button.IsFocused);

        var file = Path.Combine(PictureFolder.Path, $"focus-{(focused ? "on" : "off")}-{width}x{height}.png");
        log.WriteLine($"Picture: {file}");
        InProcessPicture.Draw(host.Scene, file);
        using var picture = new Picture(file);
        var rect = button.SceneObject.GetComponent<UIRect>()!.ScreenRect;
        // The band just above and just below the button, where the ring runs.
        var above = new ScreenRect(rect.X + rect.Width * 0.25f, rect.Y - 4f, rect.Width * 0.5f, 4f);
        var below = new ScreenRect(rect.X + rect.Width * 0.25f, rect.Bottom, rect.Width * 0.5f, 4f);
        bool Ring(Platform.Color color) => Picture.Close(Button.FocusColor, color);
        var ringPixels = picture.Count(above, Ring) + picture.Count(below, Ring);
        // The strips cover the middle half of the button's width, clear of its corners. A button
        // 200 wide gives two strips of 100 by 4, a band of 800 pixels: over 480 must match with
        // the focus, under 40 without.
        var band = (int)(above.Width * above.Height + below.Width * below.Height);
        if (focused)
        {
            Assert.True(ringPixels > band * 0.6f, $"{ringPixels} of {band} pixels in the focus colour");
        }
        else
        {
            Assert.True(ringPixels < band * 0.05f, $"{ringPixels} of {band} pixels in the focus colour without a focus");
        }
    }
}
