/*
 * Exercises the widget factory methods against a simulated 540 by 960 screen, checking geometry,
 * colours, tap handling and allocation. The constructor builds one frame driver and one canvas,
 * and each test hangs its widgets under that shared root. Layout and style are read straight back
 * from the widgets, while click tests feed mouse state into the scene and run frames so that input
 * is processed. Placement offsets count upwards from an anchor, but the expected screen rectangles
 * measure y downwards from the top edge.
 */
using System.Numerics;
using Valdry.Platform;
using Valdry.Widgets;

namespace Valdry.Tests.Widgets;

[Collection(AllocationCollection.Name)]
public sealed class WidgetTests
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Color Lit = Color.Green;
    private static readonly Color Unlit = new(0.65f, 0.69f, 0.72f);

    /// <summary>
    /// xUnit constructs the class anew for every test case, so the scene, its input state and the
    /// widget names start fresh each time.
    /// </summary>
    private readonly FrameDriver host = new();
    private readonly SceneObject root;

    public WidgetTests()
    {
        host.Scene.Input.SetScreenSize(540, 960);
        root = Widget.Canvas(host.Scene, "Canvas").SceneObject;
    }

    /// <summary>
    /// A tap needs two frames, one that sees the button held and one that sees it released; setting
    /// both states before a single frame would leave only the release visible.
    /// </summary>
    private void Tap(Vector2 at)
    {
        host.Scene.Input.SetMouse(at, leftPressed: true);
        host.RunFrame();
        host.Scene.Input.SetMouse(at, leftPressed: false);
        host.RunFrame();
    }

    private static Vector2 Centre(ScreenRect rect) => new(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);

    /// <summary>
    /// The button is centred 200 below the top edge and is 90 high, so it spans y 155 to 245 and x
    /// 120 to 420.
    /// </summary>
    private ButtonWidget CountingButton(Action onClick) =>
        Widget.Button(root, "Button", Placement.At(Top, new Vector2(0f, -200f), new Vector2(300f, 90f)), "GO",
            new ButtonStyle(Color.Blue, new LabelStyle(30f)), onClick);

    /// <summary>
    /// NaN has its own row because Math.Clamp would pass it through, whereas the bar must show it
    /// as empty.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.25f, 0f)]
    [InlineData(1.75f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void TheBarFillsItsShareFromTheLeftAndClampsTheRest(float value, float shown)
    {
        // Starting at 0.3, which no row expects, means a setter that did nothing would fail every
        // case.
        var bar = Widget.Bar(root, "Bar", Placement.At(Top, new Vector2(0f, -50f), new Vector2(400f, 20f)), Color.Black, Lit,
            value: 0.3f);
        bar.Value = value;

        Assert.Equal(shown, bar.Value);
        Assert.Equal(shown, bar.Fill.fillAmount);
        // The fill is measured against the whole background, so a full bar ends where the background ends.
        Assert.Equal(bar.Background.Rect.ScreenRect, bar.Fill.Rect.ScreenRect);
        // At centres the rectangle on its offset point: x is 270 - 200 = 70 and y is 50 - 10 = 40.
        Assert.Equal(new ScreenRect(70f, 40f, 400f, 20f), bar.Background.Rect.ScreenRect);
    }

    [Fact]
    public void SettingTheBarAllocatesNothing()
    {
        var bar = Widget.Bar(root, "Bar", Placement.Fill, Color.Black, Lit);
        // Each pass assigns a new value and then repeats it, so both the changing and the
        // unchanged assignment are measured.
        Assert.Equal(0, Allocations.Steady(100, 1000, i =>
        {
            bar.Value = i % 1000 / 1000f;
            bar.Value = i % 1000 / 1000f;
        }));
    }

    [Fact]
    public void PipsLieSideBySideAndLightFromTheLeft()
    {
        var row = Widget.Pips(root, "Pips", Placement.At(Top, new Vector2(0f, -100f), new Vector2(200f, 10f)), 5, Lit, Unlit, gap: 4f);

        Assert.Equal(5, row.Count);
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(Unlit, row.Pip(i).color));
        for (var i = 0; i < 5; i++)
        {
            // The 200 wide row starts at x 170 and gives each of 5 pips a 40 wide slot. The gap of
            // 4 is split as 2 on either side, leaving 36.
            Assert.Equal(new ScreenRect(170f + 40f * i + 2f, 95f, 36f, 10f), row.Pip(i).Rect.ScreenRect);
        }

        // The order matters: 9 follows 0 and must light all five, then -2 must clear a full row,
        // so clamping is seen through real changes.
        foreach (var (filled, shown) in new[] { (3, 3), (5, 5), (0, 0), (9, 5), (-2, 0) })
        {
            row.Filled = filled;
            Assert.Equal(shown, row.Filled);
            Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(i < shown ? Lit : Unlit, row.Pip(i).color));
        }

        row.Filled = 2;
        // New colours must repaint both lit and unlit pips at once, without Filled being assigned
        // again.
        row.SetColors(Color.Red, Color.Black);
        Assert.Equal([Color.Red, Color.Red, Color.Black, Color.Black, Color.Black],
            Enumerable.Range(0, 5).Select(i => row.Pip(i).color));
    }

    [Fact]
    public void AButtonClicksWhenTappedAndInteractable()
    {
        var clicks = 0;
        var button = CountingButton(() => clicks++);
        host.RunFrame();
        var centre = Centre(button.Face.Rect.ScreenRect);

        Tap(centre);
        Assert.Equal(1, clicks);
        // Moving 60 down from the centre at y 200 gives 260, past the button's lower edge at 245.
        Tap(centre + new Vector2(0f, 60f));
        Assert.Equal(1, clicks);

        button.Button.interactable = false;
        Tap(centre);
        Assert.Equal(1, clicks);
        Assert.Equal("GO", button.Caption.Value);
        Assert.Equal(button.SceneObject, button.Caption.Transform.Parent!.SceneObject);
    }

    public static TheoryData<string, bool> Overlays => new()
    {
        { "label", true },
        { "icon", true },
        { "bar", true },
        { "pips", true },
        { "panel", false },
    };

    [Theory]
    [MemberData(nameof(Overlays))]
    public void OnlyPanelsStopTapsReachingAButtonBelow(string overlay, bool reaches)
    {
        var clicks = 0;
        var button = CountingButton(() => clicks++);
        // Shares the button's centre but is larger, 400 by 120 against 300 by 90, so the tap point
        // lies under the overlay.
        var over = Placement.At(Top, new Vector2(0f, -200f), new Vector2(400f, 120f));
        // The overlay is created after the button under the same root, which puts it in front. The
        // cast to object gives the differing widget types a common type for the switch.
        _ = overlay switch
        {
            "label" => (object)Widget.Label(root, "Over", over, "OVER", LabelStyle.Outlined(30f)),
            "icon" => Widget.Icon(root, "Over", over, Color.Yellow, SpriteShape.Circle),
            "bar" => Widget.Bar(root, "Over", over, Color.Black, Lit, value: 1f),
            "pips" => Widget.Pips(root, "Over", over, 3, Lit, Unlit),
            _ => Widget.Panel(root, "Over", over, Color.Black),
        };
        host.RunFrame();

        Tap(Centre(button.Face.Rect.ScreenRect));

        Assert.Equal(reaches ? 1 : 0, clicks);
    }

    [Fact]
    public void LabelsTakeTheirStyleAndPinnedOnesGrowAwayFromTheirEdge()
    {
        // Pinned aligns the rectangle's own matching edge with the anchor, unlike At: the top
        // label begins at y 20, and the bottom one at 960 - 20 - 60 = 880.
        var top = Widget.Label(root, "Top", Placement.Pinned(Top, new Vector2(0f, -20f), new Vector2(520f, 60f)), "A",
            LabelStyle.Outlined(30f, TextAlignment.Top));
        var bottom = Widget.Label(root, "Bottom", Placement.Pinned(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(520f, 60f)),
            "B", new LabelStyle(28f) { MinSize = 16f, Color = Color.Yellow });
        var inset = Widget.Label(root, "Inset", Placement.Fill.Inset(16f, 8f), "C", new LabelStyle(20f) { Wrap = false });

        Assert.Equal(new ScreenRect(10f, 20f, 520f, 60f), top.Rect.ScreenRect);
        Assert.Equal(new ScreenRect(10f, 880f, 520f, 60f), bottom.Rect.ScreenRect);
        Assert.Equal(new ScreenRect(16f, 8f, 508f, 944f), inset.Rect.ScreenRect);

        Assert.Equal((30f, false, TextAlignment.Top, Color.White, LabelStyle.Shadow), (top.fontSize, top.autoSize, top.alignment, top.color, top.outlineColor));
        // Setting MinSize turns on automatic sizing, with 16 as the floor and the style's 28 as
        // the ceiling; without it, the size stays fixed.
        Assert.Equal((true, 16f, 28f, Color.Yellow, Color.Clear), (bottom.autoSize, bottom.fontSizeMin, bottom.fontSizeMax, bottom.color, bottom.outlineColor));
        Assert.False(inset.wrap);
        Assert.All(new[] { top, bottom, inset }, label => Assert.False(label.raycastTarget));
    }
}
