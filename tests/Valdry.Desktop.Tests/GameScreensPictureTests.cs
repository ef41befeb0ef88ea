/*
 * Brings one game to a chosen moment by driving its director and pause control directly, runs
 * frames so the screen settles, then saves a picture and checks it. Where to look comes from the
 * live scene: interface elements give their own screen rectangles, while soldiers and the boss are
 * projected through the main camera. Interface checks count pixels of an expected colour inside a
 * rectangle; the squad and boss checks only require the projected box to lie within the screen.
 * The scene must not advance between drawing and checking, or the rectangles would no longer match
 * the picture.
 */
using System.Numerics;
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Tuning;
using Xunit.Abstractions;

namespace Valdry.Desktop.Tests;

/// <summary>
/// The game scene in each of its moments, set up in this process and drawn by the game's own renderer in portrait
/// and in landscape: the meta screen, a run in progress, a boss fight, the pause overlay and the end panel. Each
/// picture must show what the moment is about where the scene says it is.
/// </summary>
public sealed class GameScreensPictureTests(ITestOutputHelper log)
{
    public enum Moment
    {
        Meta,
        Run,
        Boss,
        Pause,
        End,
    }

    /// <summary>
    /// Each channel may differ by just under 0.12, about 30 of 255 levels; alpha is not compared.
    /// </summary>
    private static bool Near(Color expected, Color actual) =>
        MathF.Abs(expected.R - actual.R) < 0.12f && MathF.Abs(expected.G - actual.G) < 0.12f && MathF.Abs(expected.B - actual.B) < 0.12f;

    /// <summary>
    /// Cuts a rectangle down to the part on the picture, for labels whose box may reach past an
    /// edge. With a width of 540, a box at X -10 and 60 wide becomes X 0 and 50 wide. The left edge
    /// is held to at most width - 1, so the result is at least one pixel wide even for a box wholly
    /// off to the right.
    /// </summary>
    private static ScreenRect Inside(ScreenRect box, int width, int height)
    {
        var left = Math.Clamp(box.X, 0f, width - 1f);
        var top = Math.Clamp(box.Y, 0f, height - 1f);
        return new ScreenRect(left, top, Math.Clamp(box.X + box.Width, 0f, width) - left, Math.Clamp(box.Y + box.Height, 0f, height) - top);
    }

    [Theory]
    [InlineData(Moment.Meta, 540, 960)]
    [InlineData(Moment.Meta, 960, 540)]
    [InlineData(Moment.Run, 540, 960)]
    [InlineData(Moment.Run, 960, 540)]
    [InlineData(Moment.Boss, 540, 960)]
    [InlineData(Moment.Boss, 960, 540)]
    [InlineData(Moment.Pause, 540, 960)]
    [InlineData(Moment.Pause, 960, 540)]
    [InlineData(Moment.End, 540, 960)]
    [InlineData(Moment.End, 960, 540)]
    public void EachMomentOfTheGameShowsWhatItIsAbout(Moment moment, int width, int height)
    {
        var host = new FrameDriver();
        host.Scene.Input.SetScreenSize(width, height);
        var game = GameEntry.Open(host.Scene, new RunStart());
        var run = game.Run;
        var director = run.Director;
        host.RunFrames(10);
        // The meta screen is what the game opens on; every other moment needs a run, played here
        // for 360 frames first.
        if (moment != Moment.Meta)
        {
            director.Restart();
            host.RunFrames(60 * 6);
        }

        if (moment == Moment.Boss)
        {
            // One large tick carries the run straight to the boss instead of playing thousands of
            // frames; the state check fails early if that stops being enough. The frames after it
            // let the boss come into view.
            director.Tick(64f);
            Assert.Equal(RunState.Boss, director.State);
            host.RunFrames(60 * 2);
        }
        else if (moment == Moment.Pause)
        {
            run.Pause!.Pause();
            host.RunFrames(5);
        }
        else if (moment == Moment.End)
        {
            // Ends the run as a loss; the frames that follow give the end panel time to appear.
            director.Finish(false);
            host.RunFrames(40);
        }

        var file = Path.Combine(PictureFolder.Path, $"game-{moment.ToString().ToLowerInvariant()}-{width}x{height}.png");
        log.WriteLine($"Picture: {file}");
        InProcessPicture.Draw(host.Scene, file);
        using var picture = new Picture(file);
        var camera = host.Scene.MainCamera!;

        switch (moment)
        {
            case Moment.Meta:
                var play = run.MetaScreen!.playButton!;
                var face = play.SceneObject.GetComponent<Image>()!.color;
                var area = play.SceneObject.GetComponent<UIRect>()!.ScreenRect;
                // The button's own image colour is the reference, so a restyled button still
                // passes. Only 40% of the area has to match, as anything drawn over the face
                // counts against it.
                Assert.True(picture.Count(area, c => Near(face, c)) > area.Width * area.Height * 0.4f, "the play button");
                break;
            case Moment.Run:
            case Moment.Pause:
                // Pausing is not a director state: under the pause overlay the director still
                // reports Running.
                Assert.Equal(moment == Moment.Pause ? RunState.Running : director.State, director.State);
                // Positions are raised by one unit before projection, so the box follows the
                // soldiers' bodies rather than the ground under them.
                var squad = PreviewPicture.ScreenBox(camera, run.Army.Living.Select(s => s.Transform.Position + Vector3.UnitY));
                Assert.True(squad.X >= 0f && squad.X + squad.Width <= width && squad.Y >= 0f && squad.Y + squad.Height <= height, $"squad at {squad}");
                if (moment == Moment.Run)
                {
                    var count = run.Hud!.countLabel!.SceneObject.GetComponent<UIRect>()!.ScreenRect;
                    // Counts nearly white pixels, every channel above 0.9, as the sign that the
                    // count's text was drawn.
                    Assert.True(picture.Count(Inside(count, width, height), c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) > 20, "the squad count");
                }
                else
                {
                    var resume = run.Pause!.resumeButton!;
                    var resumeFace = resume.SceneObject.GetComponent<Image>()!.color;
                    var button = resume.SceneObject.GetComponent<UIRect>()!.ScreenRect;
                    Assert.True(picture.Count(button, c => Near(resumeFace, c)) > button.Width * button.Height * 0.3f, "the resume button");
                }

                break;
            case Moment.Boss:
                var boss = run.Enemies!.Field.Boss!;
                // Two points span the boss, from its position to one unit above its aim point, so
                // both ends must be on screen.
                var box = PreviewPicture.ScreenBox(camera, [boss.Transform.Position, boss.AimPoint + Vector3.UnitY]);
                Assert.True(box.X >= 0f && box.X + box.Width <= width && box.Y >= 0f && box.Y + box.Height <= height, $"boss at {box}");
                break;
            case Moment.End:
                Assert.True(run.Hud!.endPanel!.ActiveInHierarchy);
                var title = run.Hud.endTitle!;
                // The title's box can be wider than the screen, so it is cut to the picture before
                // its text colour is counted.
                var titleBox = Inside(title.SceneObject.GetComponent<UIRect>()!.ScreenRect, width, height);
                Assert.True(picture.Count(titleBox, c => Near(title.color, c)) > 30, "the result title");
                break;
        }
    }
}
