/*
 * Checks how canvas elements are laid out in screen pixels and how pointer input becomes clicks
 * and presses. The layout tests share BuildLayout, whose nested elements exercise anchors, pivots,
 * stretching and inherited scale at three screen sizes. The input tests go through Fixture, which
 * owns a FrameDriver and counts what the button and the panel hear. Fixture.Tap feeds one pointer
 * state per frame through Pointer, because input is only acted on when a frame runs. Button.Press
 * is also called directly, which tells a button that refuses clicks from one the pointer merely
 * cannot reach.
 */
using System.Numerics;
using Valdry.Platform;

namespace Valdry.Tests.Platform;

public sealed class CanvasTests
{
    /// <summary>A full-screen backdrop on the canvas itself, a card in the top-left corner, a bar along the
    /// bottom, a badge at half scale in the bar's centre and a pip on the badge's top-right corner.</summary>
    private static Dictionary<string, UIRect> BuildLayout(GameScene scene)
    {
        var canvas = scene.CreateObject("canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<Image>();
        // Layout y grows upwards while screen pixels grow downwards, so an offset of -20 from the
        // top edge puts the card 20 pixels below it. The pivot set next makes that offset apply to
        // the card's top-left corner instead of its centre.
        var card = UIRect.Create(canvas.SceneObject, "card").Place(new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(200f, 100f));
        card.pivot = new Vector2(0f, 1f);
        var bar = UIRect.Create(canvas.SceneObject, "bar").Stretch(Vector2.Zero, new Vector2(1f, 0f));
        bar.pivot = new Vector2(0.5f, 0f);
        bar.anchoredPosition = new Vector2(0f, 10f);
        // On a stretched axis sizeDelta is added to the anchored span: 540 - 40 gives a width of
        // 500. The vertical anchors coincide, so there 120 is the height itself. With the pivot on
        // the bottom edge and an offset of 10, the bar covers pixels 830 to 950.
        bar.sizeDelta = new Vector2(-40f, 120f);
        var badge = UIRect.Create(bar.SceneObject, "badge").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 60f));
        badge.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // The pip inherits the badge's half scale, so 20 units become 10 pixels. Centred on the
        // badge's corner at (295, 875), it starts at (290, 870).
        var pip = UIRect.Create(badge.SceneObject, "pip").Place(Vector2.One, Vector2.Zero, new Vector2(20f, 20f));
        return new Dictionary<string, UIRect>
        {
            ["backdrop"] = canvas.SceneObject.GetComponent<Image>()!.Rect,
            ["card"] = card,
            ["bar"] = bar,
            ["badge"] = badge,
            ["pip"] = pip,
        };
    }

    [Theory]
    [InlineData(540, 960, 1f, "backdrop", 0f, 0f, 540f, 960f)]
    [InlineData(540, 960, 1f, "card", 20f, 20f, 200f, 100f)]
    [InlineData(540, 960, 1f, "bar", 20f, 830f, 500f, 120f)]
    [InlineData(540, 960, 1f, "badge", 245f, 875f, 50f, 30f)]
    [InlineData(540, 960, 1f, "pip", 290f, 870f, 10f, 10f)]
    [InlineData(1080, 1920, 2f, "backdrop", 0f, 0f, 1080f, 1920f)]
    [InlineData(1080, 1920, 2f, "card", 40f, 40f, 400f, 200f)]
    [InlineData(1080, 1920, 2f, "bar", 40f, 1660f, 1000f, 240f)]
    [InlineData(1080, 1920, 2f, "badge", 490f, 1750f, 100f, 60f)]
    [InlineData(1080, 1920, 2f, "pip", 580f, 1740f, 20f, 20f)]
    // Landscape: width 3.56× and height 1.125× the reference meet halfway in log space at 2×, so the
    // canvas is 960 × 540 reference units.
    [InlineData(1920, 1080, 2f, "backdrop", 0f, 0f, 1920f, 1080f)]
    [InlineData(1920, 1080, 2f, "card", 40f, 40f, 400f, 200f)]
    [InlineData(1920, 1080, 2f, "bar", 40f, 820f, 1840f, 240f)]
    [InlineData(1920, 1080, 2f, "badge", 910f, 910f, 100f, 60f)]
    [InlineData(1920, 1080, 2f, "pip", 1000f, 900f, 20f, 20f)]
    public void ElementsLayOutInScreenPixels(int width, int height, float scale, string element, float x, float y, float w, float h)
    {
        var scene = new GameScene();
        scene.Input.SetScreenSize(width, height);
        var layout = BuildLayout(scene);

        var canvas = scene.Canvases[0];
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // The canvas size is in reference units, so it is the screen divided by the scale: 1080 ×
        // 1920 at 2 is again 540 × 960.
        VectorAssert.Close(new Vector2(width, height) / scale, canvas.Size, 1e-2f);
        var rect = layout[element].ScreenRect;
        VectorAssert.Close(new Vector2(x, y), new Vector2(rect.X, rect.Y), 1e-2f);
        VectorAssert.Close(new Vector2(w, h), new Vector2(rect.Width, rect.Height), 1e-2f);
    }

    [Fact]
    public void AMirroredElementStillCoversItsArea()
    {
        var scene = new GameScene();
        var card = BuildLayout(scene)["card"];
        // The card's pivot is its left edge at x = 20, so mirroring swings it to the left, over
        // -180 to 20. The rectangle must still report its smaller x and a positive width, or hit
        // tests against it would fail.
        card.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var rect = card.ScreenRect;
        Assert.Equal(new ScreenRect(-180f, 20f, 200f, 100f), rect);
    }

    /// <summary>A panel over the lower two thirds that hears presses, holding a 200 × 80 button centred on the
    /// 540 × 960 screen (pixels 170 to 370 across, 440 to 520 down).</summary>
    private sealed class Fixture
    {
        public readonly FrameDriver host = new();
        public readonly Button button;
        public readonly SceneObject panel;
        public readonly Canvas canvas;
        /// <summary>
        /// Raised by the listener that the constructor adds to the button, so it counts completed
        /// clicks, not presses.
        /// </summary>
        public int clicks;
        /// <summary>
        /// Raised by PressCounter on the panel, which also hears presses that land on the button
        /// inside it.
        /// </summary>
        public int presses;

        public Fixture()
        {
            canvas = host.Scene.CreateObject("canvas").AddComponent<Canvas>();
            // Two thirds of 960 is 640, so the panel covers pixels 320 to 960 down the screen.
            panel = UIRect.Create(canvas.SceneObject, "panel").Stretch(Vector2.Zero, new Vector2(1f, 2f / 3f)).SceneObject;
            panel.AddComponent<Image>();
            panel.AddComponent<PressCounter>().fixture = this;
            // Three quarters up the 640 pixel panel is 480 from the bottom, which is also pixel
            // 480 from the top.
            var element = UIRect.Create(panel, "button").Place(new Vector2(0.5f, 0.75f), Vector2.Zero, new Vector2(200f, 80f));
            element.SceneObject.AddComponent<Image>();
            UIRect.Create(element.SceneObject, "label").SceneObject.AddComponent<Text>().Value = "PLAY";
            button = element.SceneObject.AddComponent<Button>();
            button.onClick.AddListener(() => clicks++);
        }

        /// <summary>
        /// Sets one pointer state and runs one frame on it. Touch support is set on each call, so
        /// the scene is told which kind of pointer the state belongs to.
        /// </summary>
        public void Pointer(Vector2 position, bool pressed, bool touch)
        {
            var input = host.Scene.Input;
            input.TouchSupported = touch;
            if (touch)
            {
                input.SetTouch(pressed, position);
            }
            else
            {
                input.SetMouse(position, pressed);
            }

            host.RunFrame();
        }

        /// <summary>
        /// Runs four frames: press, drag, drag to the release point, then let go there. The count
        /// must not move while the pointer is down, since a click is due only on release.
        /// </summary>
        public void Tap(Vector2 down, Vector2 moved, Vector2 up, bool touch = false)
        {
            var before = clicks;
            Pointer(down, true, touch);
            Pointer(moved, true, touch);
            Pointer(up, true, touch);
            Assert.Equal(before, clicks);
            Pointer(up, false, touch);
        }
    }

    /// <summary>
    /// The fixture field must be set before the first press arrives, as the handler uses it without
    /// a check.
    /// </summary>
    private sealed class PressCounter : Component, IPointerPressHandler
    {
        public Fixture? fixture;

        public void OnPointerPress() => fixture!.presses++;
    }

    /// <summary>
    /// Only the press and the release points decide: dragging off the button and back still clicks,
    /// while starting or ending outside does not. The edges belong to the button, so (170, 440) and
    /// (370, 520) count, but 169 across or 521 down is outside.
    /// </summary>
    [Theory]
    [InlineData(270f, 480f, 270f, 480f, 280f, 490f, false, true)]
    [InlineData(170f, 440f, 370f, 520f, 370f, 520f, false, true)]
    [InlineData(270f, 480f, 270f, 480f, 270f, 480f, true, true)]
    [InlineData(270f, 480f, 270f, 800f, 270f, 480f, false, true)]
    [InlineData(270f, 480f, 270f, 480f, 270f, 700f, false, false)]
    [InlineData(270f, 700f, 270f, 700f, 270f, 480f, false, false)]
    [InlineData(169f, 480f, 169f, 480f, 169f, 480f, false, false)]
    [InlineData(270f, 521f, 270f, 521f, 270f, 521f, true, false)]
    public void APressAndReleaseOverTheButtonClicksIt(float downX, float downY, float moveX, float moveY, float upX, float upY, bool touch, bool clicked)
    {
        var fixture = new Fixture();
        fixture.Tap(new Vector2(downX, downY), new Vector2(moveX, moveY), new Vector2(upX, upY), touch);
        Assert.Equal(clicked ? 1 : 0, fixture.clicks);
        // The button must let go even when the release lands elsewhere and no click follows.
        Assert.False(fixture.button.IsHeld);
    }

    /// <summary>The pointer cannot click a blocked button; a direct press still can when only the pointer's
    /// way is blocked.</summary>
    [Theory]
    [InlineData("not interactable", false)]
    [InlineData("component disabled", false)]
    [InlineData("parent hidden", false)]
    [InlineData("covered by a canvas above", true)]
    [InlineData("outside the screen", true)]
    public void ABlockedButtonDoesNotClick(string blocker, bool directPressWorks)
    {
        var fixture = new Fixture();
        var centre = new Vector2(270f, 480f);
        switch (blocker)
        {
            case "not interactable":
                fixture.button.interactable = false;
                break;
            case "component disabled":
                fixture.button.Enabled = false;
                break;
            case "parent hidden":
                fixture.panel.SetActive(false);
                break;
            case "covered by a canvas above":
                // The higher sorting order puts this canvas in front, and its full-size image
                // takes the pointer before the button can.
                var overlay = fixture.host.Scene.CreateObject("overlay").AddComponent<Canvas>();
                overlay.sortingOrder = 5;
                UIRect.Create(overlay.SceneObject, "shade").Fill().SceneObject.AddComponent<Image>();
                break;
            default:
                // Here the button is left as it is and the pointer goes below the 960 pixel screen
                // instead.
                centre = new Vector2(270f, 2000f);
                break;
        }

        fixture.Tap(centre, centre, centre);
        Assert.Equal(0, fixture.clicks);
        // Press returns whether the click went through. It skips the pointer's search for a target
        // but still honours the interactable flag, the component's Enabled state and hidden
        // parents.
        Assert.Equal(directPressWorks, fixture.button.Press());
        Assert.Equal(directPressWorks ? 1 : 0, fixture.clicks);
    }

    [Fact]
    public void ACanvasBelowDoesNotBlockAndPressesReachTheHandlerAbove()
    {
        var fixture = new Fixture();
        var under = fixture.host.Scene.CreateObject("under").AddComponent<Canvas>();
        under.sortingOrder = -5;
        UIRect.Create(under.SceneObject, "shade").Fill().SceneObject.AddComponent<Image>();

        var centre = new Vector2(270f, 480f);
        fixture.Tap(centre, centre, centre);
        Assert.Equal(1, fixture.clicks);
        // One tap gives both a click on the button and a press on its parent panel.
        Assert.Equal(1, fixture.presses);

        // A press on the panel outside the button reaches the handler but clicks nothing; one above it neither.
        fixture.Tap(new Vector2(270f, 800f), new Vector2(270f, 800f), new Vector2(270f, 800f));
        // Pixel 100 lies above the panel's top at 320, so only the canvas underneath is there.
        fixture.Tap(new Vector2(270f, 100f), new Vector2(270f, 100f), new Vector2(270f, 100f));
        Assert.Equal(1, fixture.clicks);
        Assert.Equal(2, fixture.presses);
    }

    [Fact]
    public void AListenerThatRebindsTheButtonDoesNotChangeWhoHearsThisClick()
    {
        var fixture = new Fixture();
        var heard = new List<string>();
        fixture.button.onClick.AddListener(() =>
        {
            heard.Add("rebinder");
            // Clearing the list during the call must not cut off listeners that were due to hear
            // this click, nor let the one added next join in.
            fixture.button.onClick.RemoveAllListeners();
            fixture.button.onClick.AddListener(() => heard.Add("new"));
        });
        fixture.button.onClick.AddListener(() => heard.Add("old"));

        fixture.button.Press();
        Assert.Equal(["rebinder", "old"], heard);
        // The fixture's counting listener was added first, so it ran before the list was cleared.
        Assert.Equal(1, fixture.clicks);
        fixture.button.Press();
        // The second click reaches only the listener that the rebinder left behind.
        Assert.Equal(["rebinder", "old", "new"], heard);
    }
}
