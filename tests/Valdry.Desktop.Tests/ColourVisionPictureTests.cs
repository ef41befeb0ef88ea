/*
 * Measures colour differences on rendered pictures instead of on material values, so that the
 * renderer's light and shading count. One test draws the materials of a run as a wall of cubes,
 * once per palette, and compares the closest pair of a level; the other plays a horde scene and
 * compares the squad with its enemies and bosses. Both project world points through the scene's
 * camera to find the pixels to read, and both leave simulated copies of their pictures in the
 * picture folder for a person to look at. The differences themselves come from the plain pictures,
 * as ColourVision applies the sight while comparing.
 */
using System.Numerics;
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Scene.Templates;
using Xunit.Abstractions;
using static Valdry.Desktop.Tests.ColourVision;

namespace Valdry.Desktop.Tests;

/// <summary>
/// The world's colours as drawn by the game's renderer, then seen through a simulation of red-green colour
/// blindness: what must be told apart on the lane (the squad, the enemies of each level and their bosses, the gates
/// of each kind, the tires) must stay apart, and the strong palette must push them further apart still.
/// </summary>
public sealed class ColourVisionPictureTests(ITestOutputHelper log)
{
    // Two colours this far apart in L*a*b* read as different at a glance, even on small, shaded bodies.
    private const float Apart = 12f;
    /// <summary>
    /// Given to the scenes as their screen size too, so that the points the camera projects can be
    /// used as pixel positions in the picture.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>
    /// Normal must stay first: the loops that write simulated copies take Sights[1..] to skip it.
    /// </summary>
    private static readonly Sight[] Sights = [Sight.Normal, Sight.Deuteranopia, Sight.Protanopia];

    /// <summary>
    /// Levels holds the levels on which the material is compared; two swatches form a pair only on
    /// a level they share.
    /// </summary>
    private sealed record Swatch(string Name, Material Material, int[] Levels);

    /// <summary>
    /// Needs a run whose enemies exist. The squad must stay the first entry, because the horde test
    /// takes its material by index 0.
    /// </summary>
    private static Swatch[] Swatches(AssembledRun run)
    {
        var renderers = new List<MeshRenderer>();
        run.Assets.SoldierTemplate.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        // The uniform is picked out by its material's name among the parts of the soldier
        // template, inactive ones included; First throws if no part wears it.
        var uniform = renderers.First(renderer => renderer.sharedMaterial?.name == SoldierTemplate.UniformName).sharedMaterial!;
        var enemies = run.Enemies!;
        var look = run.Assets.Look;
        return
        [
            new("squad", uniform, [1, 2]),
            new("level-1 enemy", enemies.LevelOneTheme.puglinMaterial!, [1]),
            new("level-1 boss", enemies.LevelOneTheme.impMaterial!, [1]),
            new("level-2 enemy", enemies.LevelTwoTheme.puglinMaterial!, [2]),
            new("level-2 boss", enemies.LevelTwoTheme.impMaterial!, [2]),
            new("add gate", look.Add.Panel, [1]),
            new("multiply gate", look.Multiply.Panel, [1]),
            new("evolving gate", look.Evolving.Panel, [1]),
            new("weapon gate", look.Weapon.Panel, [1]),
            new("damage gate", look.Damage.Panel, [1]),
            new("tire", look.Rubber, [1]),
            new("negative gate", look.NegativeFrame, [2]),
            new("positive gate", look.PositiveFrame, [2]),
            new("neutral gate", look.NeutralFrame, [2]),
        ];
    }

    // Every pair seen together on the level, in every sight: the closest one.
    private static (float Difference, string What) Closest(IReadOnlyList<(Swatch Swatch, Platform.Color Seen)> drawn, int level)
    {
        // Starts at the largest float so that the first pair compared replaces it; on a tie the
        // earlier pair is kept.
        var closest = (float.MaxValue, string.Empty);
        for (var i = 0; i < drawn.Count; i++)
        {
            for (var j = i + 1; j < drawn.Count; j++)
            {
                // The squad, on levels 1 and 2, is compared on both, but the add gate and the
                // negative gate never meet. Level 1 has 9 swatches, so 36 pairs in three sights;
                // level 2 has 6, so 15 pairs.
                if (!drawn[i].Swatch.Levels.Contains(level) || !drawn[j].Swatch.Levels.Contains(level))
                {
                    continue;
                }

                foreach (var sight in Sights)
                {
                    var difference = Difference(drawn[i].Seen, drawn[j].Seen, sight);
                    if (difference < closest.Item1)
                    {
                        closest = (difference, $"{drawn[i].Swatch.Name} and {drawn[j].Swatch.Name} with {sight}");
                    }
                }
            }
        }

        return closest;
    }

    /// <summary>
    /// Opens a run only to borrow its materials, then draws them in a second scene of its own. All
    /// the swatches are drawn whatever the level, which only names the file and selects the pairs
    /// compared at the end.
    /// </summary>
    private (float Difference, string What) DrawSwatches(bool strong, int level)
    {
        var game = new GameScene();
        var run = GameEntry.Open(game, new RunStart()).Run;
        // Comes before the materials are gathered and drawn, so that the swatches show the chosen
        // palette.
        run.Palette.Apply(strong);
        var swatches = Swatches(run);

        // A wall of lit cubes before the road's grey, each with one of the game's own materials.
        var scene = new GameScene();
        scene.Input.SetScreenSize(Width, Height);
        var cameraObject = scene.CreateObject("Camera");
        // The camera looks along positive z, so the cubes at z 0 stand in front of the road at z
        // 2.
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -12f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        var road = scene.CreateObject("Road").AddComponent<MeshRenderer>();
        road.sharedMaterial = run.Assets.Look.Asphalt;
        road.Transform.LocalScale = new Vector3(20f, 30f, 0.2f);
        road.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        var centres = new Vector3[swatches.Length];
        for (var i = 0; i < swatches.Length; i++)
        {
            var cube = scene.CreateObject(swatches[i].Name).AddComponent<MeshRenderer>();
            cube.sharedMaterial = swatches[i].Material;
            cube.Transform.LocalScale = Vector3.One * 1.1f;
            // Rows of three from the top down: swatch 4 has column 4 % 3 - 1 = 0 and row 2 - 4 / 3
            // = 1, which puts it at (0, 1.6). Steps of 1.6 leave a gap of 0.5 between cubes 1.1
            // wide.
            centres[i] = new Vector3((i % 3 - 1) * 1.6f, (2 - i / 3) * 1.6f, 0f);
            cube.Transform.LocalPosition = centres[i];
        }

        var file = Path.Combine(PictureFolder.Path, $"colour-swatches-level{level}-{(strong ? "strong" : "usual")}.png");
        InProcessPicture.Draw(scene, file);
        log.WriteLine($"Picture: {file}");
        foreach (var sight in Sights[1..])
        {
            // Changing the extension puts the sight before it, as in
            // colour-swatches-level1-usual.deuteranopia.png, and leaves the plain picture to be
            // measured below.
            Simulate(file, Path.ChangeExtension(file, $"{sight.ToString().ToLowerInvariant()}.png"), sight);
        }

        using var picture = new Picture(file);
        var drawn = new List<(Swatch, Platform.Color)>();
        for (var i = 0; i < swatches.Length; i++)
        {
            // The middle of the cube's face toward the camera.
            var centre = camera.WorldToScreenPoint(centres[i] - new Vector3(0f, 0f, 0.56f));
            // Half of the cube's 1.1 is 0.55, so the point at 0.56 lies just before the face. A
            // radius of 3 averages 7 by 7 pixels around it.
            drawn.Add((swatches[i], Mean(picture, centre.X, centre.Y, 3)));
            log.WriteLine($"{swatches[i].Name}: {drawn[^1].Item2}");
        }

        return Closest(drawn, level);
    }

    /// <summary>
    /// Averages a square of 2 * radius + 1 pixels a side, channel by channel on the colours as
    /// stored. The radius must not be negative, or nothing is counted and the division is zero by
    /// zero.
    /// </summary>
    private static Platform.Color Mean(Picture picture, float x, float y, int radius)
    {
        float r = 0, g = 0, b = 0;
        var n = 0;
        for (var dy = -radius; dy <= radius; dy++)
        {
            for (var dx = -radius; dx <= radius; dx++)
            {
                var c = picture.At(x + dx, y + dy);
                (r, g, b, n) = (r + c.R, g + c.G, b + c.B, n + 1);
            }
        }

        return new Platform.Color(r / n, g / n, b / n);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void WhatMustBeToldApartStaysApartForRedGreenColourBlindnessAndTheStrongPaletteWidensIt(int level)
    {
        // Each call opens a run of its own, so the usual palette is not measured on materials the
        // strong one has touched.
        var usual = DrawSwatches(strong: false, level);
        var strong = DrawSwatches(strong: true, level);
        log.WriteLine($"closest usual: {usual.Difference:0.0} ({usual.What}); strong: {strong.Difference:0.0} ({strong.What})");
        Assert.True(usual.Difference >= Apart, $"usual palette: {usual.What} only {usual.Difference:0.0} apart");
        // The closest pair is found afresh for each palette and may be a different one. With 13
        // apart in the usual palette, the strong one must reach more than 16.
        Assert.True(strong.Difference > usual.Difference + 3f, $"strong palette: {strong.What} {strong.Difference:0.0} apart, usual {usual.Difference:0.0}");
    }

    [Fact]
    public void InTheLevelTwoHordeTheSquadStandsApartFromTheEnemiesAndTheirBoss()
    {
        foreach (var strong in new[] { false, true })
        {
            // A new driver for each palette, since the steps below hide parts of the scene and
            // never show them again.
            var driver = new FrameDriver();
            driver.Scene.Input.SetScreenSize(Width, Height);
            var run = HordeMoment.Open(driver.Scene).Run;
            // After the first frame, where the settings put the kept palette in force.
            driver.RunFrame();
            run.Palette.Apply(strong);
            driver.RunFrames(600);
            var file = Path.Combine(PictureFolder.Path, $"horde-{(strong ? "strong" : "usual")}-palette.png");
            // The full picture has to be drawn before the gates and the canvas are switched off
            // for the second one.
            InProcessPicture.Draw(driver.Scene, file);
            log.WriteLine($"Picture: {file}");

            // The bodies alone, without the gate rows in front of the horde or the screens over it, for their colours.
            var look = run.Assets.Look;
            Material[] gates = [look.NegativeFrame, look.NeutralFrame, look.PositiveFrame, look.FrameMetal, look.SignedGlow];
            foreach (var renderer in driver.Scene.Renderers.Where(renderer => gates.Contains(renderer.sharedMaterial)))
            {
                renderer.Enabled = false;
            }

            run.Canvas.SceneObject.SetActive(false);
            var bodies = Path.ChangeExtension(file, "bodies.png");
            // No frame is run between here and the sampling, so the bodies' bounds still match the
            // places where they were drawn.
            InProcessPicture.Draw(driver.Scene, bodies);
            foreach (var sight in Sights[1..])
            {
                Simulate(file, Path.ChangeExtension(file, $"{sight.ToString().ToLowerInvariant()}.png"), sight);
            }

            var squad = Swatches(run)[0].Material;
            var theme = run.Enemies!.LevelTwoTheme;
            using var picture = new Picture(bodies);
            var camera = driver.Scene.MainCamera!;
            // Reads one pixel at the projected centre of each visible part with this material,
            // leaving out centres behind the camera or off the screen. The median keeps a few
            // centres covered by other bodies from shifting the colour, as a mean would let them.
            Platform.Color Median(Material material)
            {
                var seen = driver.Scene.Renderers.Where(renderer => renderer.IsVisible && renderer.sharedMaterial == material)
                    .Select(renderer => camera.WorldToScreenPoint(renderer.Bounds.Center))
                    .Where(point => point.Z > 0f && point.X >= 0f && point.X < Width && point.Y >= 0f && point.Y < Height)
                    .Select(point => picture.At(point.X, point.Y)).ToArray();
                Assert.True(seen.Length >= 10, $"{material.name}: {seen.Length} parts on screen");
                // Each channel is sorted by itself, so the result may be a mix that no single
                // pixel has. An even count takes the upper middle: of 10 values, the sixth.
                float Middle(Func<Platform.Color, float> channel) => seen.Select(channel).Order().ElementAt(seen.Length / 2);
                return new Platform.Color(Middle(c => c.R), Middle(c => c.G), Middle(c => c.B));
            }

            var (soldiers, enemies, bosses) = (Median(squad), Median(theme.puglinMaterial!), Median(theme.impMaterial!));
            log.WriteLine($"{(strong ? "strong" : "usual")}: squad {soldiers}, enemies {enemies}, bosses {bosses}");
            // Only the squad is held against the other two; enemies and bosses are not compared
            // with each other, and each palette has to pass by itself.
            foreach (var sight in Sights)
            {
                Assert.True(Difference(soldiers, enemies, sight) >= Apart, $"{sight}: squad and enemies {Difference(soldiers, enemies, sight):0.0} apart");
                Assert.True(Difference(soldiers, bosses, sight) >= Apart, $"{sight}: squad and bosses {Difference(soldiers, bosses, sight):0.0} apart");
            }
        }
    }
}
