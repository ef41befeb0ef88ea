using System.Numerics;
using Valdry.Combat;
using Valdry.Platform;
using Valdry.Scene.Previews;
using Xunit.Abstractions;

namespace Valdry.Desktop.Tests;

/// <summary>
/// The course preview drawn in this process by the game's own renderer, from the very scene whose effects the
/// test then looks for: the squad's tracers in flight over the road must show at the phone's size.
/// </summary>
public sealed class EffectsPictureTests(ITestOutputHelper log)
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Frame = 103;

    private static bool TracerBright(Platform.Color c) => c.R > 0.8f && c.G > 0.65f && c.B < c.R * 0.75f;

    [Fact]
    public void TracersInFlightShow()
    {
        var host = new FrameDriver();
        host.Scene.Input.SetScreenSize(Width, Height);
        var driver = CoursePreview.Build(host.Scene);
        driver.console = TextWriter.Null;
        host.RunFrames(Frame);
        var file = Path.Combine(PictureFolder.Path, "course-tracers-540x960.png");
        log.WriteLine($"Picture: {file}");
        InProcessPicture.Draw(host.Scene, file);

        var camera = host.Scene.MainCamera!;
        var effects = driver.run!.Effects;
        using var picture = new Picture(file);
        var frontRow = driver.run.Army.Living.Max(soldier => soldier.Transform.Position.Z) + 0.6f;
        var flying = 0;
        for (var slot = 0; slot < effects.PoolSize; slot++)
        {
            var tracer = effects.TracerAt(slot);
            // Past the front row, fully lit and at least a unit long: such a tracer has nothing in front of it.
            if (!tracer.Enabled || tracer.start.Z < frontRow || tracer.startColor.A < 0.99f || tracer.end.Z - tracer.start.Z < 1f)
            {
                continue;
            }

            flying++;
            var box = PreviewPicture.ScreenBox(camera, [tracer.start, tracer.end]);
            var around = new ScreenRect(box.X - 4f, box.Y, box.Width + 8f, box.Height);
            var bright = picture.Count(around, TracerBright);
            Assert.True(bright >= box.Height * 0.6f, $"tracer {slot} from {tracer.start} to {tracer.end}: {bright} bright pixels in {around}");
        }

        Assert.True(flying >= 1, $"{flying} tracers past the squad");
    }
}
