using Valdry.Army;
using Valdry.Scene.Previews;

namespace Valdry.Scene;

/// <summary>
/// The scenes the host can open with <c>--preview NAME</c>. Add a line to <see cref="Entries"/> to offer a new
/// one; <see cref="DefaultName"/> is what starts when no preview is asked for.
/// </summary>
public static class PreviewCatalog
{
    public const string DefaultName = "demo";

    private static readonly ScenePreview[] Entries =
    [
        new("demo", "every renderer kind and a button that counts its clicks", DemoScene.Build),
        new(SquadPreview.Name, "the squad on a plain track: grow, steer, rearm and cycle its animation states",
            scene => SquadPreview.Build(scene), scene => SquadPreview.Describe(scene, SquadPreview.Name)),
        new(SquadPreview.DeathName, "the squad preview opened on its death pose",
            scene => SquadPreview.Build(scene, state: SoldierAnimation.Death), scene => SquadPreview.Describe(scene, SquadPreview.DeathName)),
    ];

    public static IReadOnlyList<ScenePreview> All => Entries;

    public static ScenePreview Default => Find(DefaultName) ?? throw new InvalidOperationException($"No preview named '{DefaultName}'.");

    public static IEnumerable<string> Names => Entries.Select(entry => entry.Name);

    /// <summary>The preview with this name (ignoring case), or null.</summary>
    public static ScenePreview? Find(string name) =>
        Array.Find(Entries, entry => string.Equals(entry.Name, name, StringComparison.OrdinalIgnoreCase));
}
