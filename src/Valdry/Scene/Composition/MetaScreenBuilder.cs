/*
 * Builds the whole menu tree in code and returns it as a MetaScreen whose fields point at the
 * parts that change later. Build makes a full-canvas tap area first, then a frame with the title,
 * level chooser, cards and buttons, and last the settings panel, because later siblings are drawn
 * over earlier ones. Menu buttons are only stored on the screen here, without an action, whereas
 * the settings rows get their callbacks as they are made. SettingsRows keeps a running row index,
 * so the order of its calls is the order on screen. Both the screen and its settings panel are
 * left inactive.
 */
using System.Numerics;
using Valdry.Meta;
using Valdry.Platform;
using Valdry.Runner;
using Valdry.UI;
using Valdry.Widgets;

namespace Valdry.Scene.Composition;

/// <summary>
/// Lays out the meta screen: the level title and chooser, the three upgrade cards, the play button and the
/// settings panel, in one column on an upright canvas and in two columns (chooser and play on the left, cards
/// on the right) on a wide one, shrunk to fit whatever is left. A tap on the free area behind it starts the run.
/// </summary>
public static class MetaScreenBuilder
{
    public const string RootName = "Meta screen";
    public const string PlayAreaName = "Play area";
    public const string PlayButtonName = "Play button";
    public const string SettingsPanelName = "Settings panel";
    public const string FullScreenButtonName = "Full screen button";
    public const string MusicRowName = "Music";

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);
    /// <summary>
    /// Design sizes of the frame in its two layouts. The fixed offsets of the frame's children are
    /// measured against them, so a change here moves the children apart or together without
    /// resizing them.
    /// </summary>
    private static readonly Vector2 Portrait = new(540f, 960f);
    private static readonly Vector2 Landscape = new(960f, 540f);

    /// <summary>
    /// Listed from the top card down; the length also sets how many slots the column is cut into.
    /// Three cards on the upright 480 column get 160 each, less 14 of spacing, so 146. A fourth
    /// would leave 106, less than the 110 of the upgrade button inside.
    /// </summary>
    private static readonly (UpgradeKind Kind, string Title)[] Upgrades =
    [
        (UpgradeKind.Damage, "DÉGÂTS"),
        (UpgradeKind.FireRate, "CADENCE"),
        (UpgradeKind.Revenue, "REVENUS"),
    ];

    /// <summary>Builds the screen hidden, its level chooser offering <paramref name="levels"/> levels and its settings
    /// panel wired to the camera, the palette and the command line's full-screen choice.</summary>
    public static MetaScreen Build(Canvas canvas, SettingsWiring wiring = default, int levels = MetaProgression.DefaultLevels)
    {
        var root = Placement.Fill.ApplyTo(UIRect.Create(canvas.SceneObject, RootName)).SceneObject;
        var screen = root.AddComponent<MetaScreen>();

        // Invisible, but it carries the start gesture over the full canvas. It has to be made
        // before the frame, so that the buttons lie over it and are not covered by it.
        var playArea = Widget.Panel(root, PlayAreaName, Placement.Fill, Color.Clear).SceneObject;
        screen.startGesture = playArea.AddComponent<StartRunGesture>();

        // Wide, the left column is centred on x = 230, while the cards, centred 262 in from the
        // right edge, span 448 to 948 of the 960.
        var frame = ScreenStyle.Responsive(root, "Frame", Placement.At(Middle, Vector2.Zero, Portrait), Placement.At(Middle, Vector2.Zero, Landscape));
        frame.AddComponent<FitToCanvas>();

        screen.levelTitle = Widget.Label(ScreenStyle.Responsive(frame, "Level title", Placement.At(Top, new Vector2(0f, -120f), new Vector2(360f, 84f)),
            Placement.At(TopLeft, new Vector2(230f, -132f), new Vector2(360f, 84f))), "Text", Placement.Fill, "NIVEAU 1",
            ScreenStyle.Text(68f));

        // Wide, the row stops short of the cards by more than the padlock stands out over its button's corner.
        BuildLevelChooser(screen, ScreenStyle.Responsive(frame, "Levels", Placement.At(Top, new Vector2(0f, -212f), new Vector2(480f, 76f)),
            Placement.At(TopLeft, new Vector2(230f, -226f), new Vector2(400f, 76f))), levels);

        var cards = ScreenStyle.Responsive(frame, "Cards", Placement.At(Middle, new Vector2(0f, -10f), new Vector2(500f, 480f)),
            Placement.At(Right, new Vector2(-262f, -24f), new Vector2(500f, 440f)));
        screen.cards = new UpgradeCard[Upgrades.Length];
        for (var i = 0; i < Upgrades.Length; i++)
        {
            // Anchors count up from the bottom, so the index is reversed to put the first upgrade
            // on top: of three, card 0 takes 2/3 to 1 and card 2 takes 0 to 1/3. Without the cast
            // to float the division would be between integers and drop the fraction.
            var slot = Placement.Between(new Vector2(0f, (float)(Upgrades.Length - 1 - i) / Upgrades.Length),
                new Vector2(1f, (float)(Upgrades.Length - i) / Upgrades.Length)).Inset(0f, 7f);
            screen.cards[i] = BuildCard(cards, Upgrades[i].Kind, Upgrades[i].Title, slot);
        }

        var play = ScreenStyle.Responsive(frame, "Play", Placement.At(Bottom, new Vector2(0f, 150f), new Vector2(380f, 116f)),
            Placement.At(BottomLeft, new Vector2(230f, 160f), new Vector2(380f, 116f)));
        screen.playButton = Widget.Button(play, PlayButtonName, Placement.Fill, "JOUER", ScreenStyle.Button(ScreenStyle.Go, 60f)).Button;

        var settings = ScreenStyle.Responsive(frame, "Settings", Placement.Pinned(BottomLeft, new Vector2(16f, 20f), new Vector2(180f, 58f)),
            Placement.At(BottomLeft, new Vector2(230f, 52f), new Vector2(200f, 58f)));
        screen.settingsButton = Widget.Button(settings, "Settings button", Placement.Fill, "RÉGLAGES",
            ScreenStyle.Button(ScreenStyle.Calm, 28f)).Button;

        // Comes after the frame, so the dim backing and the panel cover the cards and buttons.
        BuildSettingsPanel(root, screen, wiring);
        // Switched off only once the tree is complete; whoever shows the screen activates this
        // root.
        root.SetActive(false);
        return screen;
    }

    private static void BuildLevelChooser(MetaScreen screen, SceneObject row, int levels)
    {
        var style = ScreenStyle.Button(ScreenStyle.Calm, 28f);
        // The row has a fixed width, so each further level narrows the buttons: four on the wide
        // 400 row get 100 each, less 12 of spacing. Wrapping and a smaller minimum size let the
        // caption follow.
        style = style with { Caption = style.Caption with { Wrap = true, MinSize = 16f } };
        // The four arrays run in parallel: index i belongs to level i + 1 in each of them. The
        // lock entry of index 0 stays null, so code that walks the locks must allow for it.
        screen.levelButtons = new Button[levels];
        screen.levelCaptions = new Text?[levels];
        screen.levelMarks = new SceneObject[levels];
        screen.levelLocks = new SceneObject?[levels];
        for (var i = 0; i < levels; i++)
        {
            var slot = Placement.Between(new Vector2((float)i / levels, 0f), new Vector2((float)(i + 1) / levels, 1f)).Inset(6f, 0f);

            // The ring goes first, so it sits behind its button as a gold frame around it.
            screen.levelMarks[i] = SelectionRing(row, $"Level {i + 1} selected", slot);
            // No progression is read here, so the starting caption takes only level 1 as unlocked.
            var button = Widget.Button(row, $"Level {i + 1}", slot, MetaScreen.LevelCaption(i + 1, unlocked: i == 0), style);
            screen.levelButtons[i] = button.Button;
            screen.levelCaptions[i] = button.Caption;

            // The first level is never locked.
            screen.levelLocks[i] = i == 0 ? null : Lock(button.SceneObject);
        }
    }

    /// <summary>
    /// Grows the button's slot by 7 on each side, which is the visible width of the frame. Slots
    /// are inset by 6, leaving 12 between buttons, so a ring still ends 5 short of the neighbouring
    /// button. It starts hidden, so no level is marked until a ring is activated.
    /// </summary>
    private static SceneObject SelectionRing(SceneObject row, string name, Placement button)
    {
        var ring = ScreenStyle.Backing(row, name, button.Inset(-7f, -7f), ScreenStyle.Gold, 24f).SceneObject;
        ring.SetActive(false);
        return ring;
    }

    /// <summary>A padlock on the button's top-right corner: a shackle over a body with a keyhole.</summary>
    private static SceneObject Lock(SceneObject button)
    {
        // Centred 8 in and 6 down from the corner, the 40 × 48 badge stands out 12 to the right
        // and 18 above. Wide, the last one therefore reaches x = 436, still 12 short of the cards
        // at 448.
        var badge = Placement.At(TopRight, new Vector2(-8f, -6f), new Vector2(40f, 48f)).ApplyTo(UIRect.Create(button, "Lock")).SceneObject;
        // The shackle spans about 18 to 48 of the badge's height and the body about 0 to 28. The
        // body is made afterwards, so it hides the lower part of the ring and leaves an arch
        // showing.
        Widget.Icon(badge, "Shackle", Placement.At(new Vector2(0.5f, 0.68f), Vector2.Zero, new Vector2(28f, 30f)), ScreenStyle.Soft, SpriteShape.Ring);
        var body = ScreenStyle.Backing(badge, "Body", Placement.At(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(36f, 28f)), ScreenStyle.Gold, 6f)
            .SceneObject;
        Widget.Icon(body, "Keyhole", Placement.At(Middle, Vector2.Zero, new Vector2(9f, 9f)), ScreenStyle.GoldRim, SpriteShape.Circle);
        return badge;
    }

    private static UpgradeCard BuildCard(SceneObject parent, UpgradeKind kind, string title, Placement slot)
    {
        // The title serves as the object's name as well as its text, so rewording a card also
        // renames its object. The face, inset by 4, leaves a rim of this panel's colour as the
        // border.
        var root = Widget.Panel(parent, title, slot, ScreenStyle.CardEdge, 24f).SceneObject;
        var face = ScreenStyle.Backing(root, "Face", Placement.Fill.Inset(4f, 4f), ScreenStyle.Card, 20f).SceneObject;
        Widget.Label(face, "Title", Placement.Pinned(TopLeft, new Vector2(20f, -8f), new Vector2(250f, 36f)), title,
            ScreenStyle.Text(32f, TextAlignment.Left));
        Widget.Label(face, "Level caption", Placement.At(Left, new Vector2(46f, 10f), new Vector2(56f, 30f)), "NIV.",
            ScreenStyle.Text(22f, ScreenStyle.Soft, TextAlignment.Left));
        // A plain holder of references, not a component: the fixed title and level caption are
        // left out, and only the parts that can change are kept.
        var card = new UpgradeCard
        {
            kind = kind,
            root = root,
            level = Widget.Label(face, "Level", Placement.At(Left, new Vector2(112f, 10f), new Vector2(76f, 38f)), "1",
                ScreenStyle.Text(36f, TextAlignment.Left)),
            bonus = Widget.Label(face, "Bonus", Placement.At(Left, new Vector2(210f, 10f), new Vector2(110f, 38f)), string.Empty,
                ScreenStyle.Text(32f, ScreenStyle.Gold, TextAlignment.Left)),
            gain = Widget.Label(face, "Gain", Placement.Pinned(BottomLeft, new Vector2(20f, 36f), new Vector2(262f, 26f)), string.Empty,
                ScreenStyle.Text(22f, MetaScreen.GainColor, TextAlignment.Left)),
            pips = Widget.Pips(face, "Pips", Placement.Pinned(BottomLeft, new Vector2(20f, 10f), new Vector2(250f, 20f)),
                MetaProgressionConfig.PipsPerLevel, ScreenStyle.BarFill, MetaScreen.EmptyPipColor, gap: 8f, cornerRadius: 6f),
        };
        // The same colour that was given to the pips above; change the two together, or the card
        // and its pips will disagree.
        card.pipColor = ScreenStyle.BarFill;

        // Keeps the caption in the upper half of the button, because the coin and the cost are
        // placed at 27% of its height, in the lower half.
        var style = ScreenStyle.Button(ScreenStyle.Action, 26f) with
        {
            CaptionPlacement = Placement.Between(new Vector2(0f, 0.5f), Vector2.One).Inset(8f, 2f),
        };
        var button = Widget.Button(face, "Upgrade", Placement.At(Right, new Vector2(-108f, 0f), new Vector2(196f, 110f)),
            MetaScreen.UpgradeCaption, style);
        card.button = button.Button;
        card.action = button.Caption;
        ScreenStyle.Coin(button.SceneObject, "Coin", Placement.At(new Vector2(0.5f, 0.27f), new Vector2(-50f, 0f), new Vector2(32f, 32f)));
        card.cost = Widget.Label(button.SceneObject, "Cost", Placement.At(new Vector2(0.5f, 0.27f), new Vector2(18f, 0f), new Vector2(110f, 42f)),
            string.Empty, ScreenStyle.Text(32f, ScreenStyle.Gold));
        return card;
    }

    private static void BuildSettingsPanel(SceneObject root, MetaScreen screen, SettingsWiring wiring)
    {
        // The dim backing catches every tap, so nothing behind the panel reacts while it is open.
        var panel = Widget.Panel(root, SettingsPanelName, Placement.Fill, ScreenStyle.Dim).SceneObject;
        screen.settingsPanel = panel;
        // Below the wallet, which the HUD draws over every screen.
        var frame = ScreenStyle.Responsive(panel, "Frame", Placement.At(Middle, new Vector2(0f, -35f), new Vector2(500f, 850f)),
            Placement.At(Middle, new Vector2(0f, -38f), new Vector2(880f, 450f)));
        // The fit shrinks about the frame's centre, so its margin covers the shift as well.
        frame.AddComponent<FitToCanvas>().margin = 54f;
        var box = Widget.Panel(frame, "Box", Placement.Fill, ScreenStyle.CardEdge, 28f).SceneObject;
        // Upright, the face measures 488 × 838 after the inset, and the offsets of the rows and of
        // the close button are counted from its edges.
        var face = Widget.Panel(box, "Face", Placement.Fill.Inset(6f, 6f), ScreenStyle.Card, 24f).SceneObject;
        Widget.Label(face, "Title", Placement.Pinned(Top, new Vector2(0f, -10f), new Vector2(360f, 58f)), "RÉGLAGES", ScreenStyle.Text(46f));

        // The choices live on the canvas, which is always there, so the kept ones hold from the first frame.
        var settings = root.Transform.Parent!.SceneObject.AddComponent<SettingsPanel>();
        settings.camera = wiring.Camera;
        settings.applyPalette = wiring.ApplyPalette;
        settings.fullScreenOverride = wiring.FullScreen;
        // Sits on the canvas object too, so deactivating the menu root does not switch it off. The
        // parent is never null here, since Build creates the root under the canvas.
        root.Transform.Parent!.SceneObject.AddComponent<GameMusic>().screen = screen;

        // One instance must serve the whole panel, since it holds the row count. The calls below
        // make ten rows: three sliders, the pair of keys and six switches.
        var rows = new SettingsRows(face);
        (settings.musicValue, settings.musicBar) = rows.Slider(MusicRowName, "MUSIQUE", () => settings.ChangeMusic(-SettingsPanel.VolumeStep),
            () => settings.ChangeMusic(SettingsPanel.VolumeStep), fraction => settings.SetMusic(SettingsPanel.Pick(fraction, 0, 100, 1)));
        (settings.effectsValue, settings.effectsBar) = rows.Slider("Effects", "EFFETS", () => settings.ChangeEffects(-SettingsPanel.VolumeStep),
            () => settings.ChangeEffects(SettingsPanel.VolumeStep), fraction => settings.SetEffects(SettingsPanel.Pick(fraction, 0, 100, 1)));
        (settings.scaleValue, settings.scaleBar) = rows.Slider("Interface scale", "INTERFACE", () => settings.ChangeScale(-SettingsPanel.ScaleStep),
            () => settings.ChangeScale(SettingsPanel.ScaleStep), fraction => settings.SetScale(SettingsPanel.Pick(fraction,
                PlayerSettings.MinInterfaceScale, PlayerSettings.MaxInterfaceScale, SettingsPanel.ScaleStep)));
        (settings.leftKeyCaption, settings.rightKeyCaption) = rows.Pair("Steer left key", () => settings.Listen(left: true),
            "Steer right key", () => settings.Listen(left: false));
        // This caption is fixed and written once. The other switches start with an empty caption,
        // which is handed to the settings component to fill.
        rows.Switch("Reset keys", () => settings.ResetKeys()).Value = "TOUCHES PAR DÉFAUT";
        settings.fullScreenCaption = rows.Switch(FullScreenButtonName, settings.ToggleFullScreen);
        settings.frameCapCaption = rows.Switch("Frame cap", settings.NextFrameCap);
        settings.verticalSyncCaption = rows.Switch("Vertical sync", settings.ToggleVerticalSync);
        settings.shakeCaption = rows.Switch("Screen shake", settings.ToggleShake);
        settings.paletteCaption = rows.Switch("Palette", settings.TogglePalette);

        // Pinned to the bottom and not counted as a row. Upright, the tenth row ends 734 below the
        // top of the face and this button begins at 758, so an eleventh row, from 740 to 800,
        // would run into it.
        screen.closeSettingsButton = Widget.Button(ScreenStyle.Responsive(face, "Close row", Placement.Pinned(Bottom, new Vector2(0f, 16f), new Vector2(260f, 64f)),
            Placement.Pinned(Bottom, new Vector2(0f, 10f), new Vector2(240f, 56f))), "Close", Placement.Fill, "FERMER",
            ScreenStyle.Button(ScreenStyle.Action, 34f)).Button;
        // Hidden in its own right, so activating the menu root does not open the settings with it.
        panel.SetActive(false);
    }

    /// <summary>
    /// Each part may be null, as in the default value Build takes, and is passed on to the settings
    /// component unchanged.
    /// </summary>
    public readonly record struct SettingsWiring(RunnerCamera? Camera, Action<bool>? ApplyPalette, bool? FullScreen);

    /// <summary>Stacks the panel's rows: one column upright, two side by side wide, each row the same height.</summary>
    private sealed class SettingsRows(SceneObject face)
    {
        /// <summary>
        /// Used by the wide layout only. Ten rows fill both columns; an eleventh would get column
        /// 2, which shares the right-hand position of column 1, and would land on top of the sixth
        /// row.
        /// </summary>
        private const int RowsPerColumn = 5;
        /// <summary>
        /// The step from one row to the next, not the height of a row: Next takes 6 off for the
        /// gap, giving rows 60 high, or 56 in the wide layout.
        /// </summary>
        private const float Height = 66f;
        private const float Width = 440f;
        private const float WideHeight = 62f;
        private const float WideWidth = 410f;
        private static readonly ButtonStyle Small = ScreenStyle.Button(ScreenStyle.Calm, 28f);

        /// <summary>
        /// Number of rows handed out so far, which is also the index of the next one. Only Next
        /// changes it.
        /// </summary>
        private int index;

        /// <summary>
        /// The parts are placed by fractions of the row, so one set of numbers serves both the 440
        /// and the 410 width. The two buttons step the value through their callbacks, while pick
        /// receives a position along the bar and leaves its conversion to the caller.
        /// </summary>
        public (Text Value, ProgressBar Bar) Slider(string name, string label, Action down, Action up, Action<float> pick)
        {
            var row = Next(name);
            Widget.Label(row, "Label", Placement.Between(Vector2.Zero, new Vector2(0.3f, 1f)), label, ScreenStyle.Text(26f, TextAlignment.Left));
            Widget.Button(row, "Down", Placement.Between(new Vector2(0.31f, 0.08f), new Vector2(0.44f, 0.92f)), "–", Small, down);
            var bar = Widget.Bar(row, "Bar", Placement.Between(new Vector2(0.46f, 0.16f), new Vector2(0.84f, 0.84f)), ScreenStyle.BarBack,
                ScreenStyle.Calm, 10f);
            // The bar has to be a pointer target for BarPick to receive a press on it.
            bar.Background.raycastTarget = true;
            bar.SceneObject.AddComponent<BarPick>().picked = pick;
            var value = Widget.Label(bar.SceneObject, "Value", Placement.Fill, string.Empty, ScreenStyle.Text(26f));
            Widget.Button(row, "Up", Placement.Between(new Vector2(0.86f, 0.08f), new Vector2(0.99f, 0.92f)), "+", Small, up);
            return (value, bar);
        }

        public Text Switch(string name, Action toggle) =>
            Widget.Button(Next(name), "Button", Placement.Fill.Inset(0f, 5f), string.Empty, Small, toggle).Caption;

        /// <summary>
        /// Both buttons share one row and so use up one index. Each takes 49% of the width, which
        /// on a 440 row leaves a gap of about 9 between them.
        /// </summary>
        public (Text Left, Text Right) Pair(string leftName, Action left, string rightName, Action right)
        {
            var row = Next(leftName + " and " + rightName);
            var first = Widget.Button(row, leftName, Placement.Between(Vector2.Zero, new Vector2(0.49f, 1f)).Inset(0f, 5f), string.Empty, Small, left);
            var second = Widget.Button(row, rightName, Placement.Between(new Vector2(0.51f, 0f), Vector2.One).Inset(0f, 5f), string.Empty, Small, right);
            return (first.Caption, second.Caption);
        }

        /// <summary>
        /// Claims the next index and works out both positions from it, so each call uses up a row
        /// even if nothing is put in it.
        /// </summary>
        private SceneObject Next(string name)
        {
            var i = index++;
            var portrait = Placement.Pinned(Top, new Vector2(0f, -80f - i * Height), new Vector2(Width, Height - 6f));
            var column = i / RowsPerColumn;
            var landscape = Placement.Pinned(Top, new Vector2((column == 0 ? -1f : 1f) * (WideWidth / 2f + 12f), -72f - i % RowsPerColumn * WideHeight),
                new Vector2(WideWidth, WideHeight - 6f));
            return ScreenStyle.Responsive(face, name, portrait, landscape);
        }
    }
}
