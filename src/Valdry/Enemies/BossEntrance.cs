using System.Numerics;
using Valdry.Army;
using Valdry.Platform;
using Valdry.Tuning;

namespace Valdry.Enemies;

/// <summary>
/// Makes the boss's arrival an event: it walks out of a cloud of dust onto a glowing patch of road, and each of the
/// run's four bosses stands taller and wears more armour than the last. Only the look changes; the body's stats
/// and its place on the lane are the enemy field's.
/// </summary>
public sealed class BossEntrance : Component
{
    public const float HazeSeconds = 2.2f;

    public IRunStateSource? run;
    public Soldier? body;
    public SceneObject? rig;

    /// <summary>Shown from the second, third and fourth boss on.</summary>
    public SceneObject[] armour = [];

    public SpriteRenderer? groundGlow;
    public SpriteRenderer? haze;
    public ParticleEmitter? dust;
    public TextLabel? healthLabel;

    private Vector3 rigScale = Vector3.One;
    private float labelHeight;
    private bool measured;
    private bool wasAlive;
    private float since = float.PositiveInfinity;
    private float shownHaze = -1f;
    private float shownGlow = -1f;

    /// <summary>The boss's number in the run (1 to 4) as it stands now.</summary>
    public int Number { get; private set; }

    /// <summary>How much taller the <paramref name="number"/>th boss stands than its body was built: the first already towers over a gate row.</summary>
    public static float Size(int number) => 1.4f + 0.2f * (Math.Clamp(number, 1, 4) - 1);

    protected internal override void LateUpdate()
    {
        if (body is null)
        {
            return;
        }

        if (!measured)
        {
            rigScale = rig?.Transform.LocalScale ?? Vector3.One;
            labelHeight = healthLabel?.Transform.LocalPosition.Y ?? 0f;
            measured = true;
        }

        var alive = body.Alive && body.SceneObject.ActiveInHierarchy;
        if (alive && !wasAlive)
        {
            Arrive(Math.Clamp((run?.CompletedBosses ?? 0) + 1, 1, 4));
        }

        wasAlive = alive;
        since += Scene.Time.DeltaTime;
        var t = since / HazeSeconds;
        WriteHaze(alive && t < 1f ? 1f - t : 0f);

        // The patch under it flares as it arrives, then settles to a slow throb for the rest of the fight.
        var glow = alive ? 0.45f + 0.55f * MathF.Max(0f, 1f - t) + 0.12f * MathF.Sin(since * 5f) : 0f;
        WriteGlow(glow);
    }

    // Hidden while alive (a run that ended mid-fight): the next time it shows, it arrives again.
    protected internal override void OnDisable() => wasAlive = false;

    private void Arrive(int number)
    {
        Number = number;
        since = 0f;
        var size = Size(number);
        if (rig is not null)
        {
            rig.Transform.LocalScale = rigScale * size;
        }

        if (healthLabel is not null)
        {
            healthLabel.Transform.LocalPosition = healthLabel.Transform.LocalPosition with { Y = labelHeight * size };
        }

        for (var i = 0; i < armour.Length; i++)
        {
            armour[i].SetActive(i < number - 1);
        }

        if (dust is not null)
        {
            dust.Transform.Position = body!.Transform.Position + new Vector3(0f, 0.3f, 0f);
            dust.Emit(24 + 8 * number);
        }
    }

    private void WriteHaze(float strength)
    {
        if (haze is null || strength == shownHaze)
        {
            return;
        }

        shownHaze = strength;
        haze.SceneObject.SetActive(strength > 0f);
        haze.color = haze.color.WithAlpha(strength);
    }

    private void WriteGlow(float strength)
    {
        if (groundGlow is null || MathF.Abs(strength - shownGlow) < 1e-3f)
        {
            return;
        }

        shownGlow = strength;
        groundGlow.SceneObject.SetActive(strength > 0f);
        groundGlow.color = groundGlow.color.WithAlpha(Math.Clamp(strength, 0f, 1f));
    }
}
