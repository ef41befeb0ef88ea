/*
 * Opens staged game moments, draws each one to a PNG in the picture folder and checks what a
 * player could read from it. The label test works on the boxes and owners that the renderer
 * reports while drawing, so it needs no pixels. The level chooser test reads the saved file back
 * and compares average colours around two buttons. In both, the moment is opened first and drawn
 * second, and the path is logged before drawing so that a failing run still says where to look.
 */
using Valdry.Platform;
using Valdry.Scene.Composition;
using Xunit.Abstractions;

namespace Valdry.Desktop.Tests;

/// <summary>What the drawn moments must make plain: every world label readable on its own, and the level chooser
/// telling the chosen level from the locked one.</summary>
public sealed class MomentRulesPictureTests(ITestOutputHelper log)
{
    [Theory]
    [InlineData(GameMoments.Moment.DenseWave, 540, 960)]
    [InlineData(GameMoments.Moment.DenseWave, 1280, 720)]
    [InlineData(GameMoments.Moment.BossLevelTwo, 540, 960)]
    [InlineData(GameMoments.Moment.BossLevelTwo, 1920, 1080)]
    public void NoTwoWorldLabelsOverlap(GameMoments.Moment moment, int width, int height)
    {
        var (host, game) = GameMoments.Open(moment, width, height);
        var file = Path.Combine(PictureFolder.Path, "labels-" + GameMoments.FileName(moment, width, height));
        log.WriteLine($"Picture: {file}");
        var drawn = new List<(string Text, ScreenRect Box)>();
        InProcessPicture.Draw(host.Scene, file, renderer =>
        {
            // LabelBoxes and LabelOwners are read by the same index, so box i must belong to owner
            // i.
            for (var i = 0; i < renderer.LabelBoxes.Length; i++)
            {
                drawn.Add((renderer.LabelOwners[i].Text, renderer.LabelBoxes[i]));
            }
        });

        // The lookup runs for both moments, so DenseWave too must hold a boss with a text label,
        // although only BossLevelTwo requires that label to be drawn.
        var boss = game.Run.Enemies!.Field.Boss!.SceneObject.GetComponentInChildren<TextLabel>()!;
        if (moment == GameMoments.Moment.BossLevelTwo)
        {
            Assert.Contains(drawn, label => label.Text == boss.Text);
        }

        // Without this the pair check below would pass on an empty list.
        Assert.True(drawn.Count > 3, $"only {drawn.Count} labels drawn");
        for (var i = 0; i < drawn.Count; i++)
        {
            for (var j = i + 1; j < drawn.Count; j++)
            {
                var (a, b) = (drawn[i].Box, drawn[j].Box);
                // The comparisons are strict, so labels that only touch pass: with a.Right and b.X
                // both 100, 100 < 100 is false.
                var overlap = a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
                Assert.False(overlap, $"\"{drawn[i].Text}\" {a} overlaps \"{drawn[j].Text}\" {b}");
            }
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheSelectedLevelIsToldApartFromTheLockedOne(int width, int height)
    {
        var (host, game) = GameMoments.Open(GameMoments.Moment.MetaLocked, width, height);
        var file = Path.Combine(PictureFolder.Path, "chooser-" + GameMoments.FileName(GameMoments.Moment.MetaLocked, width, height));
        log.WriteLine($"Picture: {file}");
        InProcessPicture.Draw(host.Scene, file);
        using var picture = new Picture(file);
        var meta = game.Run.MetaScreen!;
        // Neither button can be pressed, so that state cannot tell them apart and the drawn
        // colours have to.
        Assert.False(meta.levelButtons[0].interactable);
        Assert.False(meta.levelButtons[1].interactable);

        // Around and on each button: the chosen one must not look like the locked one.
        var selected = Mean(picture, Grown(meta.levelButtons[0].SceneObject.GetComponent<UIRect>()!.ScreenRect));
        var locked = Mean(picture, Grown(meta.levelButtons[1].SceneObject.GetComponent<UIRect>()!.ScreenRect));
        var difference = MathF.Abs(selected.R - locked.R) + MathF.Abs(selected.G - locked.G) + MathF.Abs(selected.B - locked.B);
        // The sum of three channel differences runs from 0 to 3; for example 0.1 + 0.1 + 0.06 =
        // 0.26 just passes.
        Assert.True(difference > 0.25f, $"selected {selected}, locked {locked}");
    }

    /// <summary>
    /// Adds 10 pixels on each side, so a frame or glow drawn around a button counts towards its
    /// mean.
    /// </summary>
    private static ScreenRect Grown(ScreenRect box) => new(box.X - 10f, box.Y - 10f, box.Width + 20f, box.Height + 20f);

    /// <summary>
    /// Samples every second pixel in both directions, about a quarter of the box. The box must
    /// cover at least one sample, since n = 0 would make the mean NaN.
    /// </summary>
    private static Color Mean(Picture picture, ScreenRect box)
    {
        float r = 0f, g = 0f, b = 0f;
        var n = 0;
        for (var y = (int)box.Y; y < (int)box.Bottom; y += 2)
        {
            for (var x = (int)box.X; x < (int)box.Right; x += 2)
            {
                var c = picture.At(x, y);
                r += c.R;
                g += c.G;
                b += c.B;
                n++;
            }
        }

        return new Color(r / n, g / n, b / n);
    }
}
