/*
 * Checks pictures of the squad by counting pixels of certain colours. A headless copy of the same
 * scene is run to the same frame, and the soldiers' positions are projected through its camera to
 * find where on the picture to count. One test compares the standing squad with the dead one; the
 * other arms a fresh squad with each of two weapons, draws it in this process and compares the
 * counts.
 */
using System.Numerics;
using Valdry.Platform;
using Valdry.Scene.Previews;
using Xunit.Abstractions;

namespace Valdry.Desktop.Tests;

public sealed class SquadPreviewPictureTests(ITestOutputHelper log)
{
    /// <summary>
    /// Size and frame are shared by the pictures and the headless layout. If they differed, the
    /// projected boxes would miss the soldiers.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;
    private const int Frame = 60;

    /// <summary>
    /// Ratios between channels keep a colour recognisable in light and shade. (0.3, 0.5, 0.3)
    /// passes since 0.5 is above 0.39, while any grey fails.
    /// </summary>
    private static bool Green(Platform.Color c) => c.G > 0.2f && c.G > c.R * 1.3f && c.G > c.B * 1.3f;

    /// <summary>
    /// At a red of 0.5, green must lie between 0.175 and 0.35 and blue below 0.175.
    /// </summary>
    private static bool Wood(Platform.Color c) => c.R > 0.25f && c.G < c.R * 0.7f && c.G > c.R * 0.35f && c.B < c.R * 0.35f;

    /// <summary>
    /// At a red of 0.6, green must lie between 0.468 and 0.57 and blue between 0.24 and 0.432. Wood
    /// needs green below 0.7 of red and sand above 0.78, so no pixel counts as both.
    /// </summary>
    private static bool Sand(Platform.Color c) => c.R > 0.45f && c.G > c.R * 0.78f && c.G < c.R * 0.95f && c.B < c.R * 0.72f && c.B > c.R * 0.4f;

    private static bool Gold(Platform.Color c) => c.R > 0.85f && c.G > 0.65f && c.B < 0.4f;

    [Fact]
    public void TheSquadItsWeaponsAndThePlayersMarkerShowAndTheDeadLieDown()
    {
        log.WriteLine($"Pictures go to {PictureFolder.Path}");
        var (standing, _) = PreviewPicture.Take(SquadPreview.Name, Width, Height, Frame);
        var (fallen, _) = PreviewPicture.Take(SquadPreview.DeathName, Width, Height, Frame);

        // Lay the scene out headless at the same size and frame to know where the squad stands on screen.
        var host = new FrameDriver();
        host.Scene.Input.SetScreenSize(Width, Height);
        var preview = SquadPreview.Build(host.Scene);
        host.RunFrames(Frame);
        var camera = host.Scene.MainCamera!;
        var army = preview.army!;
        // Each living soldier adds two points, its position and one 1.3 units above, so the box
        // spans bodies and not just the ground they stand on.
        var area = PreviewPicture.ScreenBox(camera, army.Living.SelectMany(s => new[] { s.Transform.Position, s.Transform.Position + Vector3.UnitY * 1.3f }));

        using (var picture = new Picture(standing))
        {
            var green = picture.Count(area, Green);
            Assert.True(green > area.Width * area.Height * 0.25f, $"green soldiers fill the squad's box: {green} pixels of {area.Width * area.Height}");
            var wood = picture.Count(area, Wood);
            Assert.True(wood > 60, $"the rifles' wooden stocks show: {wood} pixels");

            var arrow = army.Player!.SceneObject.Find("Player arrow")!.Transform.Position;
            var marker = camera.WorldToScreenPoint(arrow);
            // A square of 12 by 12 pixels centred on the arrow; more than 20 of its 144 pixels
            // must be gold.
            var around = new ScreenRect(marker.X - 6f, marker.Y - 6f, 12f, 12f);
            Assert.True(picture.Count(around, Gold) > 20, $"the player's marker is gold at {marker}");
        }

        using var standingPicture = new Picture(standing);
        using var fallenPicture = new Picture(fallen);
        // Fallen bodies may lie outside the standing squad's box, so it grows by 40 pixels on the
        // left and right and 60 above and below. Both pictures are searched in this same area.
        var wide = new ScreenRect(area.X - 40f, area.Y - 60f, area.Width + 80f, area.Height + 120f);
        // Rows count downwards, so a lower head has a larger row. With green from row 400 to 500
        // standing, the top row of the dead must be beyond 425.
        var (uprightTop, uprightBottom) = GreenSpan(standingPicture, wide);
        var (lyingTop, _) = GreenSpan(fallenPicture, wide);
        log.WriteLine($"green from row {uprightTop} to {uprightBottom} standing, from row {lyingTop} dead");
        // The bodies fold over their knees and tip forward: their tops drop well below the standing heads.
        Assert.True(lyingTop > uprightTop + (uprightBottom - uprightTop) * 0.25f, $"the dead lie down: top row {lyingTop} against {uprightTop} standing");
    }

    [Fact]
    public void TheSmgReadsApartFromTheRifleFromBehind()
    {
        var (rifleSand, rifleWood) = WeaponColours(Key.Digit1);
        var (smgSand, smgWood) = WeaponColours(Key.Digit2);
        log.WriteLine($"sand and wood pixels: rifle {rifleSand} and {rifleWood}, SMG {smgSand} and {smgWood}");
        // Both comparisons ask for a margin in pixels, so a few stray matches cannot decide them.
        Assert.True(smgSand > rifleSand + 150, "the SMGs' pale polymer shows where the rifles have none");
        Assert.True(rifleWood > smgWood + 60, "the rifles' wood shows where the SMGs have none");
    }

    /// <summary>Sand and wood pixels over the squad armed by <paramref name="weaponKey"/>, in a picture drawn here.</summary>
    private static (int Sand, int Wood) WeaponColours(Key weaponKey)
    {
        var host = new FrameDriver();
        host.Scene.Input.SetScreenSize(Width, Height);
        var preview = SquadPreview.Build(host.Scene);
        host.RunFrames(5);
        // The key is down for exactly one frame, which makes a single press. The frames after it
        // give the squad time to show the new weapon before it is measured and drawn.
        host.Scene.Input.SetKey(weaponKey, true);
        host.RunFrame();
        host.Scene.Input.SetKey(weaponKey, false);
        host.RunFrames(Frame);
        var army = preview.army!;
        var area = PreviewPicture.ScreenBox(host.Scene.MainCamera!, army.Living.SelectMany(s => new[] { s.Transform.Position, s.Transform.Position + Vector3.UnitY * 1.3f }));
        // The name comes from the weapon actually in hand, so the two calls leave separate
        // pictures once the keys have armed the squad differently.
        var file = Path.Combine(PictureFolder.Path, $"squad-{army.Player!.CurrentWeapon.ToLowerInvariant()}.png");
        InProcessPicture.Draw(host.Scene, file);
        using var picture = new Picture(file);
        return (picture.Count(area, Sand), picture.Count(area, Wood));
    }

    /// <summary>The first and last pixel rows of the area that hold a run of green.</summary>
    private static (int top, int bottom) GreenSpan(Picture picture, ScreenRect area)
    {
        var rows = picture.RowsWith(area, Green, 8);
        // Without a green row, Min and Max would throw; this fails first and says that nothing was
        // found.
        Assert.NotEmpty(rows);
        return (rows.Min(), rows.Max());
    }
}
