using System.Numerics;
using Valdry.Platform;
using Valdry.Tuning;
using Valdry.Weapons;

namespace Valdry.Scene.Previews;

/// <summary>
/// The squad's shot effects and kill coins on a plain road, for looking at them before the combat exists: twelve
/// soldiers fire with the rifle's cadence, their tracers ending on the red posts in front of the outer columns or
/// flying the full range, and a coin pops over a post several times a second (<see cref="EffectsPreviewDriver"/>).
/// </summary>
public static class EffectsPreview
{
    public const string Name = "effects";
    public const string DriverName = "Effects preview";
    public const int Soldiers = 12;

    /// <summary>Where the posts stand: in front of the squad's outer columns, so that the middle ones fly the full
    /// range.</summary>
    public static readonly Vector3[] PostPositions = [new(-1.5f, 0f, 8f), new(1.5f, 0f, 11f)];

    public const float PostHalfWidth = 0.55f;
    public const float PostHeight = 1.6f;

    public static EffectsPreviewDriver Build(GameScene scene)
    {
        var settings = new RunSettings();
        PreviewParts.MainCamera(scene, new Vector3(0f, 5.6f, -11.5f), new Vector3(0f, 0f, 8f), 62f);
        Block(scene, "Road", new Vector3(0f, -0.05f, 25f), new Vector3(9f, 0.1f, 80f), new Color(0.36f, 0.37f, 0.41f));
        foreach (var position in PostPositions)
        {
            Block(scene, "Post", position + Vector3.UnitY * (PostHeight * 0.5f), new Vector3(PostHalfWidth * 2f, PostHeight, PostHalfWidth * 2f),
                new Color(0.78f, 0.16f, 0.14f));
        }

        var (army, _) = SquadBuilder.Build(scene, settings);
        var driver = scene.CreateObject(DriverName).AddComponent<EffectsPreviewDriver>();
        driver.army = army;
        driver.effects = EffectsBuilder.Build(scene);
        driver.Restart(new WeaponData());
        return driver;
    }

    /// <summary>The summary line of a headless run: shots drawn and coins shown.</summary>
    public static string Describe(GameScene scene)
    {
        var driver = scene.Find(DriverName)?.GetComponent<EffectsPreviewDriver>();
        return driver?.effects is { } effects
            ? $"{Name}: {driver.Shots} shots, {effects.ActiveCount} in flight, {effects.Coins?.Emitted ?? 0} coins"
            : $"{Name}: no effects";
    }

    private static void Block(GameScene scene, string name, Vector3 position, Vector3 size, Color color)
    {
        var block = scene.CreateObject(name);
        block.Transform.LocalPosition = position;
        block.Transform.LocalScale = size;
        block.AddComponent<MeshRenderer>().sharedMaterial = new Material(name, color);
    }
}
