/*
 * Judges pictures of the course preview by counting pixels of certain colours inside boxes where
 * scene objects should appear. Some tests take a picture with PreviewPicture.Take and run the same
 * preview in this process through Headless, to the same frame, so that its camera can turn scene
 * positions into boxes on that picture. Others draw their own scene twice with
 * InProcessPicture.Draw, changing one thing in between, so that the difference between the two
 * pictures belongs to that thing. The colour predicates are rough classes with tuned thresholds,
 * and a change of palette, light or camera can move the counts.
 */
using System.Numerics;
using Valdry.Gates;
using Valdry.Platform;
using Valdry.Scene.Previews;
using Valdry.Scene.Templates;
using Xunit.Abstractions;

namespace Valdry.Desktop.Tests;

public sealed class CoursePreviewPictureTests(ITestOutputHelper log)
{
    /// <summary>
    /// The upright size, used by default; constants, so that the InlineData rows can name them too.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;

    private static bool Rubber(Platform.Color c) => c.R < 0.12f && c.G < 0.12f && c.B < 0.14f;

    private static bool Yellow(Platform.Color c) => c.R > 0.75f && c.G > 0.5f && c.B < 0.3f;

    /// <summary>
    /// Blue has to be more than twice red and also above green: (0.2, 0.4, 0.5) counts as water, a
    /// pale sky of (0.5, 0.6, 0.7) does not.
    /// </summary>
    private static bool Water(Platform.Color c) => c.B > 0.45f && c.B > c.R * 2f && c.G < c.B;

    /// <summary>
    /// Matches red paint, not grey metal: green and blue must both stay near or below half of red.
    /// </summary>
    private static bool Steel(Platform.Color c) => c.R > 0.45f && c.G < c.R * 0.55f && c.B < c.R * 0.5f;

    private static bool White(Platform.Color c) => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f;

    /// <summary>
    /// Wider than Yellow, so shaded parts of a panel count too. White lettering stays out, because
    /// its blue is not below 0.8 of its green.
    /// </summary>
    private static bool Gold(Platform.Color c) => c.R > 0.6f && c.G > 0.5f && c.B < c.G * 0.8f;

    /// <summary>
    /// The gap of 0.12 between red and blue keeps White out, whose channels all lie between 0.9 and
    /// 1.
    /// </summary>
    private static bool Cream(Platform.Color c) => c.R > 0.8f && c.G > 0.6f && c.B > 0.35f && c.R - c.B > 0.12f;

    /// <summary>
    /// Starts at a red of 0.35, far above Rubber's limit of 0.12, so no pixel counts as both.
    /// </summary>
    private static bool Flash(Platform.Color c) => c.R > 0.35f && c.G > 0.2f && c.R > c.B * 1.3f;

    private static bool Blue(Platform.Color c) => c.B > 0.3f && c.B > c.R * 1.4f && c.B > c.G * 1.1f;

    /// <summary>
    /// Cannot overlap with Blue, which needs more blue than green, so the ring's pixels are not
    /// mistaken for soldiers.
    /// </summary>
    private static bool Green(Platform.Color c) => c.G > 0.2f && c.G > c.R * 1.3f && c.G > c.B * 1.3f;

    [Fact]
    public void TheBridgeWithTiresAndGatesAhead()
    {
        log.WriteLine($"Pictures go to {PictureFolder.Path}");
        const int frame = 40;
        var (file, _) = PreviewPicture.Take(CoursePreview.Name, Width, Height, frame);
        var (camera, driver) = Headless(CoursePreview.Name, frame);
        var tire = driver.run!.Course!.Obstacles.tires[0];
        // Base, top and 1.2 units to either side, which together span the stack as seen on the
        // screen.
        var tireBox = PreviewPicture.ScreenBox(camera, [tire.Transform.Position, tire.Transform.Position + new Vector3(0f, TireTemplate.StackHeight, 0f),
            tire.Transform.Position + new Vector3(1.2f, 0f, 0f), tire.Transform.Position - new Vector3(1.2f, 0f, 0f)]);
        var divider = camera.WorldToScreenPoint(new Vector3(-1.3f, 0.6f, 3f));

        using var picture = new Picture(file);
        var rubber = picture.Count(tireBox, Rubber);
        // A fifth of the box is enough, since the hit points and the road around the stack take
        // their share of it.
        Assert.True(rubber > tireBox.Width * tireBox.Height * 0.2f, $"the first tire stack is black: {rubber} pixels in {tireBox}");
        Assert.True(picture.Count(tireBox, White) > 20, "its hit points are written in white");
        Assert.True(picture.Count(new ScreenRect(divider.X - 20f, divider.Y - 10f, 40f, 20f), Yellow) > 40, $"the lane divider at {divider}");
        // A point far ahead and 7 units below the road's level stands in for the sea's far edge;
        // only its row is used.
        var horizon = camera.WorldToScreenPoint(new Vector3(0f, -7f, 400f)).Y;
        // The square at the left edge holds 3600 pixels, so a little under half of them must be
        // water.
        Assert.True(picture.Count(new ScreenRect(0f, horizon, 60f, 60f), Water) > 1500, $"water below the horizon at row {horizon}");
        Assert.True(picture.Count(new ScreenRect(0f, 0f, Width, Height * 0.5f), Steel) > 2000, "the red towers stand over the road");
    }

    /// <summary>Upright and wide: a near gate's subtitle letters, in pixel rows, must stand at least
    /// <paramref name="letterRows"/> tall, inside the panel.</summary>
    [Theory]
    [InlineData(Width, Height, 9)]
    [InlineData(1280, 720, 6)]
    public void MidImpactOnAGate(int width, int height, int letterRows)
    {
        const int frame = 8;
        var (file, output) = PreviewPicture.Take(CoursePreview.ImpactName, width, height, frame);
        // Ties the picture to the moment of impact: the run that drew it must have announced the
        // reward.
        Assert.Contains("toast: +1 SOLDIERS", output);
        var (camera, driver) = Headless(CoursePreview.ImpactName, frame, width, height);
        var gate = driver.run!.Course!.Course.gates[CoursePreview.ImpactGate];
        Assert.Equal(GateKind.Evolving, gate.kind);
        // A gate still at its starting value would mean that no shot had reached it, and the
        // picture would show no growth.
        Assert.True(gate.evolving.Value > gate.evolving.startValue, "the squad has been shooting the gate");
        var position = gate.Transform.Position;
        var half = gate.width * 0.5f;
        var panel = PreviewPicture.ScreenBox(camera, [position + new Vector3(-half, 0.3f, 0f), position + new Vector3(half, GateTemplate.PostHeight, 0f)]);

        using var picture = new Picture(file);
        var gold = picture.Count(panel, Gold);
        Assert.True(gold > panel.Width * panel.Height * 0.3f, $"the growing gate's panel is gold: {gold} pixels in {panel}");
        Assert.True(picture.Count(panel, White) > 30, "its value and subtitle are written in white");

        // The subtitle's letters stand tall enough to read, on one line or two, from the panel's top down to the value.
        var subtitle = gate.subtitle!;
        // Half a font size above the text's position is taken as the top of its first line; the
        // box below hangs from there by the subtitle's greatest height.
        var top = subtitle.Transform.Position + new Vector3(0f, subtitle.fontSize * 0.5f, 0f);
        var block = PreviewPicture.ScreenBox(camera, [top + new Vector3(-half, 0.1f, 0f), top + new Vector3(half, -subtitle.maxHeight, 0f)]);
        var rows = picture.RowsWith(block, White, 1);
        // The longest unbroken run of white rows measures one line of letters. A subtitle on two
        // lines gives two runs, which are not added together.
        var tallest = LongestRun(rows);
        log.WriteLine($"subtitle \"{subtitle.Text}\" in {block}: white on {rows.Length} rows, letters {tallest} rows tall");
        Assert.True(tallest >= letterRows, $"the subtitle's letters are {tallest} pixels tall");

        // Nothing of it spills past the panel's posts: drawn here with and without it, every pixel it changes lies
        // between them. (The picture's frame depends on the machine's pace, and the next gate's white texts stand
        // beside this one's, so a count of white pixels beside the panel would be fragile.)
        var shownFile = Path.Combine(PictureFolder.Path, $"course-subtitle-shown-{width}x{height}.png");
        var hiddenFile = Path.Combine(PictureFolder.Path, $"course-subtitle-hidden-{width}x{height}.png");
        InProcessPicture.Draw(driver.Scene, shownFile);
        // No frame is run between the two drawings, so the subtitle is the one thing that differs.
        subtitle.Enabled = false;
        InProcessPicture.Draw(driver.Scene, hiddenFile);
        using var shown = new Picture(shownFile);
        using var hidden = new Picture(hiddenFile);
        var changed = 0;
        var spilled = 0;
        // Rows are clamped to the picture, because the box may reach past it. Columns cover the
        // full width, so that a spill far from the panel is found as well.
        for (var y = Math.Max(0, (int)block.Y); y < Math.Min(height, (int)block.Bottom); y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (!Picture.Close(shown.At(x, y), hidden.At(x, y)))
                {
                    changed++;
                    // One pixel of grace on either side for rounding: with a panel from 100 to
                    // 200, column 99 still passes and column 98 counts as spilled.
                    spilled += x < panel.X - 1f || x > panel.Right + 1f ? 1 : 0;
                }
            }
        }

        // Guards the next check, which would pass for nothing if the subtitle had not been drawn
        // at all.
        Assert.True(changed > 30, $"hiding the subtitle changes only {changed} pixels");
        Assert.True(spilled == 0, $"{spilled} of the subtitle's {changed} pixels lie beside the panel {panel}");
    }

    /// <summary>The sky meets the sea through a haze: no two neighbouring rows at the horizon differ sharply.</summary>
    [Theory]
    [InlineData(Width, Height)]
    [InlineData(1280, 720)]
    public void TheSeaFadesIntoTheSky(int width, int height)
    {
        const int frame = 40;
        var (file, _) = PreviewPicture.Take(CoursePreview.Name, width, height, frame);
        var (camera, _) = Headless(CoursePreview.Name, frame, width, height);
        var horizon = (int)camera.WorldToScreenPoint(new Vector3(0f, -7f, 900f)).Y;
        using var picture = new Picture(file);
        // At the left edge, outside the bridge: sky above, open sea below.
        var steepest = 0f;
        var atRow = 0;
        // Searches an eighth of the height to each side of the horizon, 120 rows in a picture 960
        // tall. It starts at row 1 at the earliest, because each row is compared with the one
        // above.
        for (var y = Math.Max(1, horizon - height / 8); y < Math.Min(height, horizon + height / 8); y++)
        {
            var above = picture.At(4, y - 1);
            var below = picture.At(4, y);
            // The three channel differences are added up, so a change of 0.05 in each already
            // makes the limit of 0.15.
            var step = MathF.Abs(above.R - below.R) + MathF.Abs(above.G - below.G) + MathF.Abs(above.B - below.B);
            if (step > steepest)
            {
                steepest = step;
                atRow = y;
            }
        }

        log.WriteLine($"horizon near row {horizon}: steepest step {steepest:0.000} at row {atRow}");
        // Proves that the column really ends in the sea; a column of plain sky would have no steep
        // step either.
        Assert.True(Water(picture.At(4, Math.Min(height - 1, horizon + height / 8))), "open sea below the horizon");
        Assert.True(steepest < 0.15f, $"a hard line between sky and sea at row {atRow}: a step of {steepest:0.000}");
    }

    [Fact]
    public void TheCollectionRingStaysUnderTheSquad()
    {
        // Run the course until the squad collects its first gate, and a few frames more into the ring's spread.
        var host = new FrameDriver();
        host.Scene.Input.SetScreenSize(Width, Height);
        // The driver's console doubles as the signal: it stays empty until the first reward is
        // written to it.
        var rewards = new StringWriter();
        var driver = CoursePreview.Build(host.Scene);
        driver.console = rewards;
        var frames = 0;
        while (rewards.ToString().Length == 0)
        {
            host.RunFrame();
            // 3600 frames, a minute at 60 frames a second, so that a course without a collected
            // gate fails instead of looping forever.
            Assert.True(++frames < 60 * 60, "no gate collected within a minute");
        }

        host.RunFrames(8);
        // Single throws unless exactly one gate is showing its reward at this frame.
        var gate = driver.run!.Course!.Course.gates.Single(g => g.presentation!.RewardVisible);
        var army = driver.run.Army;
        var camera = host.Scene.MainCamera!;
        // Feet and a point 1.3 units higher for every living soldier, so the box fits the squad
        // however many there are.
        var squad = PreviewPicture.ScreenBox(camera, army.Living.SelectMany(s => new[] { s.Transform.Position, s.Transform.Position + Vector3.UnitY * 1.3f }));

        var shown = Path.Combine(PictureFolder.Path, "course-collection-ring.png");
        InProcessPicture.Draw(host.Scene, shown);
        // Must come after the first drawing and before the second, with no frame between them, so
        // that the soldiers stand in the same pose in both.
        gate.presentation!.HideFeedback();
        var hidden = Path.Combine(PictureFolder.Path, "course-collection-no-ring.png");
        InProcessPicture.Draw(host.Scene, hidden);

        using var withRing = new Picture(shown);
        using var withoutRing = new Picture(hidden);
        var green = withoutRing.Count(squad, Green);
        var greenUnderRing = withRing.Count(squad, Green);
        log.WriteLine($"squad box {squad}: {green} green pixels without the ring, {greenUnderRing} with it");
        Assert.True(green > 100, "the squad shows in its box");
        // Three squad widths, centred on the squad, and lower than its box by 0.6 of its height,
        // to take in the road where the ring lies.
        var around = new ScreenRect(squad.X - squad.Width, squad.Y, squad.Width * 3f, squad.Height * 1.6f);
        // Blue that is there without the ring, such as water, cancels out in the subtraction.
        var ring = withRing.Count(around, Blue) - withoutRing.Count(around, Blue);
        Assert.True(ring > 300, $"the ring spreads on the road around the squad: {ring} more blue pixels in {around}");
        // Allows a loss of 3 percent at the soldiers' edges: of 1000 green pixels at least 970
        // must remain.
        Assert.True(greenUnderRing >= green * 0.97f, $"the ring covers the squad: {greenUnderRing} green pixels of {green}");
    }

    [Fact]
    public void ATireUnderSteadyFireFlashesAndStaysBlackRubber()
    {
        var host = new FrameDriver();
        host.Scene.Input.SetScreenSize(Width, Height);
        var driver = CoursePreview.Build(host.Scene);
        driver.console = TextWriter.Null;
        host.RunFrames(20);
        var tire = driver.run!.Course!.Obstacles.tires[0];

        // A shot every frame, as a full squad fires: the flash never has time to end.
        for (var i = 0; i < 30; i++)
        {
            // The hits are tiny, 0.3 in all over the thirty frames, since the flash is wanted here
            // and not the damage.
            tire.Hit(0.01f, driver.Now);
            host.RunFrame();
        }

        var position = tire.Transform.Position;
        // Both corners lie 1.3 units nearer than the stack's centre, so the box frames the face
        // turned to the camera.
        var stack = PreviewPicture.ScreenBox(driver.run.Camera, [position + new Vector3(-1.3f, 0.1f, -1.3f), position + new Vector3(1.3f, TireTemplate.StackHeight, -1.3f)]);
        var underFire = Path.Combine(PictureFolder.Path, "course-tire-under-fire.png");
        InProcessPicture.Draw(host.Scene, underFire);
        // Clears the flash for the comparison picture, so the picture under fire has to be drawn
        // before this.
        tire.presentation!.ResetPresentation();
        var file = Path.Combine(PictureFolder.Path, "course-tire-at-rest.png");
        InProcessPicture.Draw(host.Scene, file);
        using var still = new Picture(file);
        using var hit = new Picture(underFire);
        var rubber = still.Count(stack, Rubber);
        var rubberUnderFire = hit.Count(stack, Rubber);
        // Counts what the hits add, leaving out pixels that are as light when the stack is at
        // rest.
        var light = hit.Count(stack, Flash) - still.Count(stack, Flash);
        log.WriteLine($"tire box {stack}: {rubber} black pixels at rest, {rubberUnderFire} under fire, {light} more lit ones");
        Assert.True(light > 150, $"the hits light the stack's face: {light} pixels");
        // The flash may lighten part of the stack, but more than 40 percent of its black pixels
        // must survive.
        Assert.True(rubberUnderFire > rubber * 0.4f, $"the stack still reads as black tires: {rubberUnderFire} of {rubber} black pixels");
        var cream = hit.Count(stack, Cream);
        Assert.True(cream < 40, $"no tire of the stack turns cream: {cream} pixels");
    }

    private static int LongestRun(int[] rows)
    {
        var longest = 0;
        var run = 0;
        for (var i = 0; i < rows.Length; i++)
        {
            // Expects row numbers in rising order. Rows 4, 5, 6, 9, 10 give runs of 1, 2, 3, 1, 2
            // and so the answer 3; an empty array gives 0.
            run = i > 0 && rows[i] == rows[i - 1] + 1 ? run + 1 : 1;
            longest = Math.Max(longest, run);
        }

        return longest;
    }

    /// <summary>
    /// Runs the preview in this process for the given number of frames and hands back its camera
    /// and driver. Only the impact name selects the impact scene; any other name gives the plain
    /// course. The size must match that of the picture, or the projected boxes would land on the
    /// wrong pixels.
    /// </summary>
    private static (Camera camera, CoursePreviewDriver driver) Headless(string preview, int frames, int width = Width, int height = Height)
    {
        var host = new FrameDriver();
        host.Scene.Input.SetScreenSize(width, height);
        var driver = CoursePreview.Build(host.Scene, preview == CoursePreview.ImpactName);
        driver.console = TextWriter.Null;
        host.RunFrames(frames);
        return (host.Scene.MainCamera!, driver);
    }
}
