using System.Numerics;
using Valdry.Gates;
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.UI;

namespace Valdry.Tests.UI;

/// <summary>
/// The HUD never covers what the player steers for: over the first seconds of a run on either level, at window
/// shapes from a tall phone to a wide monitor, no HUD text stands over a gate coming down the lane or over the squad.
/// </summary>
public sealed class HudClearOfPlayTests
{
    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(1, 450, 1050)]
    [InlineData(1, 1080, 1920)]
    [InlineData(1, 1280, 720)]
    [InlineData(1, 1260, 540)]
    [InlineData(2, 540, 960)]
    [InlineData(2, 450, 1050)]
    [InlineData(2, 1920, 1080)]
    [InlineData(2, 1260, 540)]
    public void NoHudTextCoversAGateOrTheSquad(int level, int width, int height)
    {
        var host = new FrameDriver();
        host.Scene.Input.SetScreenSize(width, height);
        var game = GameEntry.Open(host.Scene, new RunStart { Seed = 3 });
        var director = game.Run.Director;
        host.RunFrame();
        if (level == 2)
        {
            director.Progression!.CompleteLevel(1);
            Assert.True(director.SelectLevel(2));
        }

        director.Restart();
        var hud = game.Run.Hud!;
        var camera = host.Scene.MainCamera!;
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            if (frame % 60 == 30)
            {
                hud.Toast("+12 SOLDIERS");
            }

            host.RunFrame();
            if (frame % 15 != 0)
            {
                continue;
            }

            var texts = Under<Text>(hud.SceneObject).Where(t => t.IsActiveAndEnabled && t.Value.Length > 0).ToList();
            var play = new List<(string, ScreenRect)>();
            foreach (var gate in director.ActiveCourse!.gates.Where(g => g.visuals is { ActiveInHierarchy: true }))
            {
                var box = ScreenBox(camera, gate.visuals!, width, height);
                // A gate still at the horizon is a few pixels; it matters once it reads.
                if (box is { } seen && seen.Height > height * 0.06f)
                {
                    play.Add(($"gate {gate.SceneObject.Name}", seen));
                }
            }

            if (ScreenBox(camera, game.Run.Army.SceneObject, width, height) is { } squad)
            {
                play.Add(("squad", squad));
            }

            foreach (var text in texts)
            {
                var rect = text.Rect.ScreenRect;
                foreach (var (what, box) in play)
                {
                    Assert.False(Overlap(rect, box), $"at {frame / 60f:0.00} s the HUD's \"{text.Value}\" {rect} covers the {what} {box}");
                }
            }
        }
    }

    private static List<T> Under<T>(SceneObject root) where T : class
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found);
        return found;
    }

    private static bool Overlap(ScreenRect a, ScreenRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>The screen box of everything drawn under <paramref name="root"/>, clipped to the window; null when
    /// none of it is in view.</summary>
    private static ScreenRect? ScreenBox(Camera camera, SceneObject root, int width, int height)
    {
        var points = new List<Vector3>();
        foreach (var renderer in Under<MeshRenderer>(root).Where(r => r.IsVisible))
        {
            var b = renderer.Bounds;
            for (var i = 0; i < 8; i++)
            {
                var corner = b.Center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * b.Extents;
                var screen = camera.WorldToScreenPoint(corner);
                if (screen.Z > 0f)
                {
                    points.Add(screen);
                }
            }
        }

        if (points.Count == 0)
        {
            return null;
        }

        var left = Math.Max(points.Min(p => p.X), 0f);
        var top = Math.Max(points.Min(p => p.Y), 0f);
        var right = Math.Min(points.Max(p => p.X), width);
        var bottom = Math.Min(points.Max(p => p.Y), height);
        return right <= left || bottom <= top ? null : new ScreenRect(left, top, right - left, bottom - top);
    }
}
