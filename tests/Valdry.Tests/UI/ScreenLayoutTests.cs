/*
 * Each test builds the fixture at one window size, fills the screens with long or large values,
 * runs frames and then reads the rectangles in window pixels. AllOnScreen walks every graphic it
 * finds below a root and checks its edges and text width. NoneOverlap compares named groups pair
 * by pair. Face, Parent and TextExtent supply the rectangles, choosing the visible background or
 * the drawn text where the element's own box would mislead.
 */
using Valdry.Platform;
using Valdry.UI;

namespace Valdry.Tests.UI;

/// <summary>The laid-out screens at phone and desktop window shapes: every element on screen, no text wider than
/// its box at its smallest size, and the main groups clear of each other.</summary>
public sealed class ScreenLayoutTests
{
    /// <summary>
    /// Each pair is a width and a height in pixels, covering portrait, landscape and square
    /// windows. The size theories all use this list, so a new shape added here is tested for each
    /// of them.
    /// </summary>
    public static TheoryData<int, int> Windows => new()
    {
        { 540, 960 },
        { 960, 540 },
        { 1080, 2400 },
        { 2400, 1080 },
        { 800, 800 },
        { 360, 640 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheMetaScreenFitsTheWindow(int width, int height)
    {
        var screens = new ScreensFixture(width, height);
        screens.OpenMeta(coins: 123456);
        // Unlocks level 2, so this test measures the chooser without the lock; the padlock has a
        // test of its own.
        screens.Progression.CompleteLevel(1);
        screens.Host.RunFrame();

        AllOnScreen(screens.Meta.SceneObject, width, height);
        AllOnScreen(screens.Hud.SceneObject, width, height);
        var meta = screens.Meta;
        var groups = new List<(string, ScreenRect)>
        {
            ("title", meta.levelTitle!.Rect.ScreenRect),
            ("level 1", Face(meta.levelButtons[0])),
            ("level 2", Face(meta.levelButtons[1])),
            ("play", Face(meta.playButton!)),
            ("settings", Face(meta.settingsButton!)),
            ("wallet", Parent(screens.Hud.walletLabel!)),
        };
        groups.AddRange(meta.cards.Select(card => (card.kind.ToString(), card.root!.GetComponent<Image>()!.Rect.ScreenRect)));
        NoneOverlap(groups);

        // Opened only after the overlap check: the panel has to fit the window but is not compared
        // with the groups behind it.
        meta.settingsPanel!.SetActive(true);
        screens.Host.RunFrame();
        AllOnScreen(meta.settingsPanel, width, height);
    }

    /// <summary>The padlock stands out over its button's corner: it must stay on the chooser's side, clear of the
    /// cards, with room between them to read as apart.</summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void TheLockedLevelsPadlockStaysClearOfTheCards(int width, int height)
    {
        var screens = new ScreensFixture(width, height);
        screens.OpenMeta(coins: 123456);
        screens.Host.RunFrame();

        var padlock = screens.Meta.levelLocks[1]!;
        Assert.True(padlock.ActiveInHierarchy, "level two starts locked");
        var rect = padlock.GetComponent<UIRect>()!.ScreenRect;
        // The margin grows with the window height: 4 px at 540, about 7 px at 960 and about 18 px
        // at 2400.
        var gap = 4f * height / 540f;
        // Widens the padlock by the margin on all four sides, hence twice the margin in width and
        // height. An ordinary overlap test then also catches a card that is merely too close.
        var around = new ScreenRect(rect.X - gap, rect.Y - gap, rect.Width + 2f * gap, rect.Height + 2f * gap);
        foreach (var card in screens.Meta.cards)
        {
            var face = card.root!.GetComponent<Image>()!.Rect.ScreenRect;
            Assert.False(Overlaps(around, face), $"the padlock {rect} comes within {gap} px of the {card.kind} card {face}");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheRunHudFitsTheWindowAndKeepsItsPartsApart(int width, int height)
    {
        var screens = new ScreensFixture(width, height);
        var hud = screens.Hud;
        // A long balance, a buffed weapon and a large squad put wide texts in the labels. They are
        // set before Refresh, which draws them.
        screens.Progression.Data.coins = 9_999_999;
        screens.Squad.Army.Equip(Army.SquadScene.Smg);
        screens.Squad.Army.BuffDamage(0.25f);
        screens.Squad.Army.Add(63, 0f);
        hud.Refresh();
        hud.Toast("+12 SOLDIERS");
        screens.Host.RunFrames(30);

        AllOnScreen(hud.SceneObject, width, height);
        NoneOverlap(new List<(string, ScreenRect)>
        {
            ("wallet", Parent(hud.walletLabel!)),
            ("progress", hud.progressFill!.Background.Rect.ScreenRect),
            ("count", hud.countLabel!.Rect.ScreenRect),
            ("weapon", hud.weaponLabel!.Rect.ScreenRect),
            ("toast", hud.toastContainer!.GetComponent<Image>()!.Rect.ScreenRect),
            ("hint", hud.hintContainer!.GetComponent<Image>()!.Rect.ScreenRect),
            ("boss banner", hud.bossBanner!.GetComponent<Image>()!.Rect.ScreenRect),
        });

        // The reward must be in the session before ShowEnd, so that the end panel is measured with
        // a five-digit amount.
        screens.Session.LastVictoryReward = 99999;
        hud.ShowEnd(true);
        screens.Host.RunFrames(30);
        AllOnScreen(hud.endPanel!, width, height);
        NoneOverlap(new List<(string, ScreenRect)>
        {
            ("title", hud.endTitle!.Rect.ScreenRect),
            ("detail", hud.endDetail!.Rect.ScreenRect),
            ("reward", hud.rewardLabel!.Rect.ScreenRect),
            ("button", hud.resultButtonImage!.Rect.ScreenRect),
        });
        // The icon is compared with the text as drawn, not with the label's box, because centred
        // text can leave free room at the sides of that box.
        Assert.False(Overlaps(hud.rewardCoinIcon!.GetComponent<Image>()!.Rect.ScreenRect, TextExtent(hud.rewardLabel)));
    }

    private static ScreenRect Face(Button button) => button.SceneObject.GetComponent<Image>()!.Rect.ScreenRect;

    /// <summary>
    /// Expects the label to sit directly inside an object with an Image; moving it deeper in the
    /// hierarchy breaks the tests that use this.
    /// </summary>
    private static ScreenRect Parent(Text text) => text.Transform.Parent!.SceneObject.GetComponent<Image>()!.Rect.ScreenRect;

    private static void AllOnScreen(SceneObject root, int width, int height)
    {
        var graphics = new List<Graphic>();
        root.GetComponentsInChildren(graphics);
        // Without this, a root with no graphics would pass, as the loop would check nothing.
        Assert.NotEmpty(graphics);
        foreach (var graphic in graphics)
        {
            var rect = graphic.Rect.ScreenRect;
            var name = graphic.SceneObject.Name;
            // Half a pixel of tolerance on each side allows for rounding in the layout.
            Assert.True(rect.X >= -0.5f && rect.Y >= -0.5f && rect.Right <= width + 0.5f && rect.Bottom <= height + 0.5f,
                $"{name} at {rect} leaves the {width}x{height} window");
            // Wrapping texts are left out because they can break onto another line, and empty ones
            // have no width to check.
            if (graphic is Text { wrap: false } text && text.Value.Length > 0)
            {
                var extent = TextExtent(text);
                Assert.True(extent.Width <= rect.Width + 0.5f, $"'{text.Value}' ({extent.Width:0} px) is wider than {name} ({rect.Width:0} px)");
            }
        }
    }

    // The text's own box at its smallest size, centred in its element as the host draws it.
    private static ScreenRect TextExtent(Text text)
    {
        var rect = text.Rect.ScreenRect;
        // Turns font units into window pixels from the canvas scale and the element's own scale. A
        // size of 10 on a canvas scaled by 2 is measured at 20 px.
        var pixels = text.Rect.Canvas!.ScaleFactor * text.Transform.LossyScale.Y;
        // An auto-sized text may shrink to its minimum, so only that size has to fit; a fixed one
        // is measured at its only size.
        var size = text.SceneObject.Scene.TextMeasurer.Measure(text.Value, (text.autoSize ? text.fontSizeMin : text.fontSize) * pixels);
        // Text 60 px wide in a 100 px box starts 20 px in. Text wider than its box gets a negative
        // offset and sticks out equally on both sides.
        return new ScreenRect(rect.X + (rect.Width - size.X) / 2f, rect.Y + (rect.Height - size.Y) / 2f, size.X, size.Y);
    }

    private static void NoneOverlap(List<(string Name, ScreenRect Rect)> groups)
    {
        for (var i = 0; i < groups.Count; i++)
        {
            // Starting after i compares each pair once and never a group with itself: seven groups
            // give 21 comparisons.
            for (var j = i + 1; j < groups.Count; j++)
            {
                Assert.False(Overlaps(groups[i].Rect, groups[j].Rect), $"{groups[i].Name} {groups[i].Rect} overlaps {groups[j].Name} {groups[j].Rect}");
            }
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at 100 and one starting at 100 are apart.
    /// </summary>
    private static bool Overlaps(ScreenRect a, ScreenRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
