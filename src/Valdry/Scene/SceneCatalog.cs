using Valdry.Army;
using Valdry.Scene.Composition;
using Valdry.Scene.Previews;

namespace Valdry.Scene;

/// <summary>
/// The scenes the host can open by name. Add a line to <see cref="Entries"/> to offer a new one;
/// <see cref="DefaultName"/> is what starts when none is asked for: the game. The previews follow it.
/// </summary>
public static class SceneCatalog
{
    public const string DefaultName = GameEntry.Name;

    private static readonly SceneEntry[] Entries =
    [
        new(GameEntry.Name, "the game: the meta screen, then runs of level one or two", (scene, start) => GameEntry.Open(scene, start)),
        new("demo", "every renderer kind and a button that counts its clicks", (scene, _) =>
        {
            DemoScene.Build(scene);
            return new FrameCountHandle("demo", scene);
        }),
        new(SquadPreview.Name, "the squad on a plain track: grow, steer, rearm and cycle its animation states",
            (scene, _) => SquadPreview.Build(scene)),
        new(SquadPreview.DeathName, "the squad preview opened on its death pose",
            (scene, _) => SquadPreview.Build(scene, state: SoldierAnimation.Death)),
        new(CoursePreview.Name, "the level-one run without its screens: tires, gates, enemy waves and bosses (B skips to the next boss)",
            (scene, _) => CoursePreview.Build(scene)),
        new(CoursePreview.ImpactName, "the course preview opened later in the run, the squad shooting a gate",
            (scene, _) => CoursePreview.Build(scene, openOnImpact: true)),
        new(HordeMoment.Name, "level two's heaviest moment: 64 soldiers against the whole horde and the boss",
            (scene, _) => HordeMoment.Open(scene)),
    ];

    public static IReadOnlyList<SceneEntry> All => Entries;

    public static SceneEntry Default => Find(DefaultName) ?? throw new InvalidOperationException($"No scene named '{DefaultName}'.");

    public static IEnumerable<string> Names => Entries.Select(entry => entry.Name);

    /// <summary>The entry with this name (ignoring case), or null.</summary>
    public static SceneEntry? Find(string name) =>
        Array.Find(Entries, entry => string.Equals(entry.Name, name, StringComparison.OrdinalIgnoreCase));
}
