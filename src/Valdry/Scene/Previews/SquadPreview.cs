/*
 * Assembles the squad preview in an empty scene. Build opens an undirected run holding only the
 * squad, lays a track of stretched cubes under it, and puts a status and a help label on the run's
 * canvas. It then hands the run's director, army and weapons to a SquadPreviewDriver, which plays
 * the preview from there.
 */
using System.Numerics;
using Valdry.Army;
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Scene.Templates;

namespace Valdry.Scene.Previews;

/// <summary>
/// A plain track with the squad on it, for looking at the soldiers before the game scene exists: grow and shrink
/// the squad, steer it, swap weapons and cycle the animation states (<see cref="SquadPreviewDriver"/>).
/// </summary>
public static class SquadPreview
{
    public const string Name = "squad";
    public const string DeathName = "squad-death";

    public const float TrackWidth = 10.4f;

    private const float TrackLength = 90f;

    public static SquadPreviewDriver Build(GameScene scene, int soldiers = 20, string state = SoldierAnimation.IdleShoot)
    {
        // No run plays here: the preview's driver ticks the squad through the director's steps itself.
        var run = RunEntry.Open(scene, new RunStart
        {
            Assembly = RunOptions.SquadOnly with
            {
                CameraPosition = new Vector3(0f, 4.8f, -11.5f),
                CameraTarget = new Vector3(0f, 0f, 5.6f),
                FieldOfView = 60f,
            },
            Directed = false,
        });
        BuildTrack(scene);

        var canvas = run.Canvas.SceneObject;
        var status = PreviewLabels.Label(canvas, "Status", new Vector2(0.5f, 1f), new Vector2(0f, -24f), 30f, 4, TextAlignment.Top);
        var help = PreviewLabels.Label(canvas, "Help", new Vector2(0.5f, 0f), new Vector2(0f, 20f), 18f, 4, TextAlignment.Bottom);
        help.Value = "UP/DOWN SIZE  •  TAB STATE  •  1 AK  2 SMG\nENTER KILL 3  •  3 FULL WIDTH  •  R RESET\nDRAG OR LEFT/RIGHT TO STEER";

        var driver = scene.CreateObject("Squad preview").AddComponent<SquadPreviewDriver>();
        // The driver's summary line starts with this name, so it matches the catalog entry the
        // preview was opened by.
        driver.name = state == SoldierAnimation.Death ? DeathName : Name;
        driver.director = run.Director;
        driver.army = run.Army;
        driver.status = status;
        driver.rifle = run.Assets.Rifle;
        driver.smg = run.Assets.Smg;
        // At least one, because Restart adds startingSize - 1 soldiers to the one the reset
        // leaves: a request for 0 would otherwise add -1.
        driver.startingSize = Math.Max(soldiers, 1);
        driver.state = state;
        // Comes last, since it reads the army, rifle, starting size, state and status label set
        // above and writes the first status text.
        driver.Restart();
        return driver;
    }

    private static void BuildTrack(GameScene scene)
    {
        var track = scene.CreateObject("Track");
        // 90 * 0.5 - 20 = 25, so the track runs from z -20, behind the camera at -11.5, to z 70.
        var middle = TrackLength * 0.5f - 20f;
        Slab(scene, track, "Water", new Vector3(0f, -0.6f, middle), new Vector3(400f, 0.1f, TrackLength), new Color(0.2f, 0.5f, 0.72f));
        // Centred half its thickness below zero, which puts the road's top at y 0; the water's top
        // lies at -0.55.
        Slab(scene, track, "Road", new Vector3(0f, -0.05f, middle), new Vector3(TrackWidth, 0.1f, TrackLength), new Color(0.55f, 0.56f, 0.6f));
        foreach (var side in new[] { -1f, 1f })
        {
            // The edge's centre is 5.2 + 0.15 = 5.35 from the middle; being 0.3 wide, its inner
            // face meets the road's side at 5.2.
            Slab(scene, track, side < 0f ? "Left edge" : "Right edge", new Vector3(side * (TrackWidth * 0.5f + 0.15f), 0.1f, middle),
                new Vector3(0.3f, 0.4f, TrackLength), new Color(0.92f, 0.92f, 0.9f));
        }
    }

    private static void Slab(GameScene scene, SceneObject parent, string name, Vector3 position, Vector3 size, Color color) =>
        SceneBlocks.Solid(scene, name, parent, PrimitiveMesh.Cube, position, size, new Material(name, color));
}
