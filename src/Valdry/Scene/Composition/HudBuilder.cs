using System.Numerics;
using Valdry.Platform;
using Valdry.UI;
using Valdry.Widgets;

namespace Valdry.Scene.Composition;

/// <summary>
/// Lays out the run's HUD on a canvas designed for an upright phone (540 × 960): the squad count and weapon in the
/// top-left corner, the balance in the top-right one, the progress bar under them, toasts on the road below the
/// squad, the steering hint at the bottom and the end panel in the centre. Everything upright keeps to the band of
/// sky above the horizon, where no gate stands; on a wide window the squad block grows and the toast moves to the
/// bottom-right corner, beside the road. Nothing covers the squad or a gate coming down the lane.
/// </summary>
public static class HudBuilder
{
    public const string RootName = "HUD";
    public const string RunContentName = "Run content";
    public const string EndPanelName = "End panel";
    public const string ResultButtonName = "Result button";

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>Where the toast goes on a wide window: in the bottom-right corner, over the railing and the water.</summary>
    public static readonly Placement WideToast = Placement.Pinned(BottomRight, new Vector2(-12f, 36f), new Vector2(270f, 84f));

    public static GameHUD Build(Canvas canvas)
    {
        var root = Placement.Fill.ApplyTo(UIRect.Create(canvas.SceneObject, RootName)).SceneObject;
        var hud = root.AddComponent<GameHUD>();

        // Gems do not exist in this game: there is no badge for them.
        BuildWallet(root, hud);

        var run = Placement.Fill.ApplyTo(UIRect.Create(root, RunContentName)).SceneObject;
        hud.runContent = run;
        BuildProgress(run, hud);
        BuildSquad(run, hud);
        BuildToast(run, hud);
        BuildBossBanner(run, hud);
        BuildHint(run, hud);
        BuildEndPanel(run, hud);
        return hud;
    }

    private static void BuildWallet(SceneObject root, GameHUD hud)
    {
        var pill = ScreenStyle.Backing(root, "Wallet", Placement.Pinned(TopRight, new Vector2(-14f, -14f), new Vector2(190f, 58f)),
            ScreenStyle.Plate, 29f).SceneObject;
        ScreenStyle.Coin(pill, "Coin", Placement.At(new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(44f, 44f)));
        hud.walletLabel = Widget.Label(pill, "Balance", new Placement(Vector2.Zero, Vector2.One, Middle, new Vector2(26f, 0f),
            new Vector2(-72f, -8f)), "0", ScreenStyle.Text(34f, ScreenStyle.Gold, TextAlignment.Right));
    }

    private static void BuildProgress(SceneObject run, GameHUD hud)
    {
        var upright = Placement.At(Top, new Vector2(0f, -168f), new Vector2(300f, 30f));
        var bar = Widget.Bar(run, "Progress", upright, ScreenStyle.BarBack, ScreenStyle.BarFill, 15f);
        // Wide, the far end of the lane comes up to the top of the window: the bar keeps to the top edge.
        ScreenStyle.Responsive(bar.SceneObject, upright, Placement.At(Top, new Vector2(0f, -40f), new Vector2(300f, 30f)));
        hud.progressFill = bar;
        hud.progressLabel = Widget.Label(bar.SceneObject, "Percent", Placement.Fill, "0%", ScreenStyle.Text(24f));
    }

    private static void BuildSquad(SceneObject run, GameHUD hud)
    {
        // A compact block in the top-left corner, in the sky above the bonus lane's gates and the gate rows.
        var block = Placement.Pinned(TopLeft, new Vector2(14f, -10f), new Vector2(190f, 124f)).ApplyTo(UIRect.Create(run, "Squad")).SceneObject;
        hud.countLabel = Widget.Label(block, "Count", Row(0f, 68f), "0", ScreenStyle.Text(72f));
        Widget.Label(block, "Caption", Row(-68f, 24f), "SQUAD", ScreenStyle.Text(22f, ScreenStyle.Soft));
        hud.weaponLabel = Widget.Label(block, "Weapon", Row(-92f, 32f), string.Empty, ScreenStyle.Text(28f, ScreenStyle.Gold));
    }

    private static void BuildToast(SceneObject run, GameHUD hud)
    {
        // Upright, on the road below a full squad's last rank; wide, in the top-right corner under the wallet: either
        // way the squad and the gates, tires and enemies coming down the lane stay in view.
        var upright = Placement.At(Bottom, new Vector2(0f, 150f), new Vector2(460f, 84f));
        var container = ScreenStyle.Backing(run, "Toast", upright, ScreenStyle.Plate, 24f).SceneObject;
        ScreenStyle.Responsive(container, upright, WideToast);
        hud.toastContainer = container;
        hud.toastLabel = Widget.Label(container, "Message", Placement.Fill.Inset(14f, 6f), string.Empty,
            ScreenStyle.Text(44f, ScreenStyle.Gold));
        container.SetActive(false);
    }

    private static void BuildBossBanner(SceneObject run, GameHUD hud)
    {
        // On the road below the squad upright, above the toast's corner wide: never over the boss and its health,
        // which come down the middle of the lane from the horizon.
        var upright = Placement.At(Bottom, new Vector2(0f, 250f), new Vector2(320f, 76f));
        var banner = ScreenStyle.Backing(run, "Boss banner", upright, ScreenStyle.Plate, 24f).SceneObject;
        ScreenStyle.Responsive(banner, upright, Placement.Pinned(BottomRight, new Vector2(-12f, 130f), new Vector2(270f, 76f)));
        hud.bossBanner = banner;
        hud.bossBannerLabel = Widget.Label(banner, "Title", Placement.Fill.Inset(12f, 4f), string.Empty, ScreenStyle.Text(58f, GameHUD.FailureColor));
        banner.SetActive(false);
    }

    private static void BuildHint(SceneObject run, GameHUD hud)
    {
        var upright = Placement.At(Bottom, new Vector2(0f, 60f), new Vector2(420f, 66f));
        var container = ScreenStyle.Backing(run, "Hint", upright, ScreenStyle.Plate, 33f).SceneObject;
        // Wide, in the bottom-left corner, clear of the toast in the other one.
        ScreenStyle.Responsive(container, upright, Placement.Pinned(new Vector2(0f, 0f), new Vector2(16f, 24f), new Vector2(420f, 66f)));
        hud.hintContainer = container;
        hud.hintLabel = Widget.Label(container, "Text", Placement.Fill.Inset(16f, 6f), GameHUD.Hint, ScreenStyle.Text(32f));
    }

    /// <summary>The first run's lesson over the hint: a finger sliding along a track. The lane rings are the
    /// composition root's, in the world.</summary>
    public static FirstRunHint BuildFirstRunHint(GameHUD hud)
    {
        var run = hud.runContent!;
        var hint = run.AddComponent<FirstRunHint>();
        var upright = Placement.At(Bottom, new Vector2(0f, 140f), new Vector2(260f, 70f));
        var panel = ScreenStyle.Responsive(run, "First run", upright, Placement.Pinned(new Vector2(0f, 0f), new Vector2(96f, 96f), new Vector2(260f, 70f)));
        ScreenStyle.Backing(panel, "Track", Placement.At(Middle, Vector2.Zero, new Vector2(220f, 10f)), ScreenStyle.Plate, 5f);
        var finger = ScreenStyle.Backing(panel, "Finger", Placement.At(Middle, Vector2.Zero, new Vector2(46f, 46f)), ScreenStyle.Soft, 23f);
        Widget.Icon(finger.SceneObject, "Tip", Placement.Fill.Inset(9f, 9f), ScreenStyle.Gold, SpriteShape.Circle);
        hint.panel = panel;
        hint.finger = finger.Rect;
        panel.SetActive(false);
        return hint;
    }

    private static void BuildEndPanel(SceneObject run, GameHUD hud)
    {
        // The dim backing catches the pointer, so a tap beside the box does nothing during the result.
        var panel = Widget.Panel(run, EndPanelName, Placement.Fill, ScreenStyle.Dim).SceneObject;
        hud.endPanel = panel;
        var frame = Placement.At(Middle, Vector2.Zero, new Vector2(460f, 560f)).ApplyTo(UIRect.Create(panel, "Frame")).SceneObject;
        frame.AddComponent<FitToCanvas>().margin = 16f;

        var popup = Widget.Panel(frame, "Popup", Placement.Fill, ScreenStyle.CardEdge, 30f).SceneObject;
        hud.endPopup = popup;
        var face = Widget.Panel(popup, "Face", Placement.Fill.Inset(6f, 6f), ScreenStyle.Card, 26f).SceneObject;
        hud.endTitle = Widget.Label(face, "Title", Placement.At(Top, new Vector2(0f, -70f), new Vector2(420f, 90f)), "VICTORY",
            ScreenStyle.Text(76f, GameHUD.VictoryColor));
        hud.endDetail = Widget.Label(face, "Detail", Placement.At(Top, new Vector2(0f, -142f), new Vector2(420f, 40f)),
            "THE ROAD IS YOURS", ScreenStyle.Text(30f, ScreenStyle.Soft));

        hud.endFacts = Widget.Label(face, "Facts", Placement.At(Top, new Vector2(0f, -206f), new Vector2(420f, 72f)), string.Empty,
            ScreenStyle.Text(24f) with { Wrap = true, MinSize = 14f });

        var reward = ScreenStyle.Backing(face, "Reward", Placement.At(Middle, new Vector2(0f, -36f), new Vector2(400f, 72f)),
            ScreenStyle.Plate, 20f).SceneObject;
        hud.rewardCoinIcon = ScreenStyle.Coin(reward, "Coin", Placement.At(Middle, new Vector2(-140f, 0f), new Vector2(46f, 46f)))
            .SceneObject;
        hud.rewardLabel = Widget.Label(reward, "Amount", Placement.At(Middle, new Vector2(25f, 0f), new Vector2(290f, 60f)),
            string.Empty, ScreenStyle.Text(40f, ScreenStyle.Gold));

        var button = Widget.Button(face, ResultButtonName, Placement.At(Bottom, new Vector2(0f, 76f), new Vector2(330f, 100f)),
            "CONTINUE", ScreenStyle.Button(ScreenStyle.Go, 44f));
        hud.restartButton = button.Button;
        hud.resultButtonImage = button.Face;
        hud.buttonLabel = button.Caption;
        hud.continueButtonColor = ScreenStyle.Go;
        hud.retryButtonColor = ScreenStyle.Action;
        panel.SetActive(false);
    }

    /// <summary>A full-width line of a block, <paramref name="top"/> below the block's top edge.</summary>
    private static Placement Row(float top, float height) =>
        new(new Vector2(0f, 1f), Vector2.One, Top, new Vector2(0f, top), new Vector2(0f, height));
}
