/*
 * Checks the demo scene: taps on its button, the renderer kinds it shows and its allocations while
 * running. The tests start from Demo, which sizes the screen, builds the scene and runs one frame;
 * taps are then sent through the scene's input at positions taken from the button's screen
 * rectangle.
 */
using System.Numerics;
using Valdry.Platform;
using Valdry.Scene.Previews;

namespace Valdry.Tests.Scene.Previews;

[Collection(AllocationCollection.Name)]
public sealed class DemoSceneTests
{
    private static FrameDriver Demo()
    {
        var host = new FrameDriver();
        host.Scene.Input.SetScreenSize(540, 960);
        DemoScene.Build(host.Scene);
        host.RunFrame();
        return host;
    }

    private static Text Label(FrameDriver host) => host.Scene.Find(DemoScene.ClickLabelName)!.GetComponent<Text>()!;

    /// <summary>
    /// Adds half the size to the rectangle's corner: x = 100 with width 200 gives 200.
    /// </summary>
    private static Vector2 ButtonCentre(FrameDriver host)
    {
        var rect = host.Scene.Find(DemoScene.ButtonName)!.GetComponent<UIRect>()!.ScreenRect;
        return new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
    }

    /// <summary>
    /// Press and release get a frame each, so the scene sees both states and two taps in a row stay
    /// separate.
    /// </summary>
    private static void Tap(FrameDriver host, Vector2 at)
    {
        host.Scene.Input.SetMouse(at, leftPressed: true);
        host.RunFrame();
        host.Scene.Input.SetMouse(at, leftPressed: false);
        host.RunFrame();
    }

    [Fact]
    public void TappingTheButtonCountsOnTheLabel()
    {
        var host = Demo();
        Assert.Equal(ClickCounter.Caption(0), Label(host).Value);

        Tap(host, ButtonCentre(host));
        Tap(host, ButtonCentre(host));

        Assert.Equal("CLICKS × 2", Label(host).Value);
    }

    [Fact]
    public void TappingBesideTheButtonChangesNothing()
    {
        var host = Demo();
        // The offset of 200 pixels has to stay larger than half the button's height, or the tap
        // would land on it.
        Tap(host, ButtonCentre(host) + new Vector2(0f, -200f));
        Assert.Equal(ClickCounter.Caption(0), Label(host).Value);
    }

    [Fact]
    public void ShowsEveryRendererKind()
    {
        var host = Demo();
        var kinds = host.Scene.Renderers.Select(renderer => renderer.GetType()).ToHashSet();
        // The required kinds come first; further renderer kinds in the scene are allowed.
        Assert.Superset(
            new HashSet<Type> { typeof(MeshRenderer), typeof(LineRenderer), typeof(SpriteRenderer), typeof(TextLabel), typeof(ParticleEmitter) },
            kinds);
        var meshes = host.Scene.Renderers.OfType<MeshRenderer>().ToList();
        // A primitive counts just where no mesh is set, and each value of the enum must appear, so
        // adding a primitive or a sprite shape means adding it to the demo too.
        Assert.All(Enum.GetValues<PrimitiveMesh>(), kind => Assert.Contains(meshes, mesh => mesh.mesh is null && mesh.primitive == kind));
        Assert.Contains(meshes, mesh => mesh.mesh is not null);
        Assert.All(Enum.GetValues<SpriteShape>(), shape => Assert.Contains(host.Scene.Renderers.OfType<SpriteRenderer>(), sprite => sprite.shape == shape));
        // Gives the emitter half a second to emit; Single also fails if the scene has more than
        // one emitter.
        host.RunFrames(30);
        Assert.True(host.Scene.ParticleEmitters.Single().ParticleCount > 0);
    }

    [Fact]
    public void RunsWithoutAllocating()
    {
        var host = Demo();
        // The first 120 frames are warm-up, and the 300 after them must allocate nothing.
        host.RunFrames(120);
        Assert.Equal(0, Allocations.During(() => host.RunFrames(300)));
    }
}
