using Valdry.Meta;
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Tests.Army;
using Valdry.UI;
using Valdry.Widgets;

namespace Valdry.Tests.UI;

/// <summary>Both screens as the game lays them out, on one canvas over a real squad, bound to a fake session and a
/// real progression service over a memory store.</summary>
internal sealed class ScreensFixture
{
    public ScreensFixture(int width = 540, int height = 960)
    {
        Squad.Scene.Input.SetScreenSize(width, height);
        Squad.Army.Initialize();
        Squad.Army.ResetArmy(SquadScene.Rifle, 0f);
        Store = new MemorySettingsStore();
        Progression = new MetaProgression(new MetaProgressionConfig(), new PrefsProgressionStore(Store, PrefsProgressionStore.Key));
        Canvas = Widget.Canvas(Scene, "Canvas");
        Meta = MetaScreenBuilder.Build(Canvas);
        Hud = HudBuilder.Build(Canvas);
        Session = new FakeSession { Army = Squad.Army, Progression = Progression, Hud = Hud };
        Hud.Bind(Session);
        Meta.Bind(Session, Progression);
        Hud.ResetHUD();
        Hud.SetRunVisible(true);
        Hud.Refresh();
    }

    public SquadScene Squad { get; } = new();

    public GameScene Scene => Squad.Scene;

    public FrameDriver Host => Squad.Host;

    public MemorySettingsStore Store { get; }

    public MetaProgression Progression { get; }

    public Canvas Canvas { get; }

    public MetaScreen Meta { get; }

    public GameHUD Hud { get; }

    public FakeSession Session { get; }

    public float RealNow => (float)Scene.Time.RealtimeSinceStartup;

    /// <summary>Into the meta state with the screen shown, as the director opens it.</summary>
    public void OpenMeta(int coins = 0)
    {
        Progression.Data.coins = coins;
        Session.State = Valdry.Tuning.RunState.Meta;
        Hud.SetRunVisible(false);
        Meta.Show();
    }
}
