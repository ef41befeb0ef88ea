/*
 * Stages enemies by hand and lets the real damage, melee and coin code react to them. Run prepares
 * the field and squad as a coroutine, then either repeats a wave of kills without end or hands
 * over to Strikes, which plays one short sequence. Between their waits Update does the per-frame
 * work: hit feedback, effects, recycling of the dead and the HUD. Both sides take their time from
 * Now, so Run sets its two terms before the first yield.
 */
using System.Collections;
using System.Numerics;
using Valdry.Core;
using Valdry.Enemies;
using Valdry.Platform;
using Valdry.Tuning;

namespace Valdry.Web;

/// <summary>
/// Kills and strikes staged in front of a still squad, with the director's own update off, so that the coin
/// pop-ups, the rewards and the hit feedback can be watched on their own. "coinstandard" and "coinboss" stage
/// melee strikes on the squad; "coinkill", "coinmulti" and "coinburst" kill 1, 10 or 97 enemies every 4 s.
/// </summary>
public sealed class CoinFeedbackDiagnostic : Component
{
    public const string Standard = "coinstandard";
    public const string Boss = "coinboss";
    public const string Burst = "coinburst";
    public const string Multi = "coinmulti";
    public const string Kill = "coinkill";

    private const float SquadX = 1.5f;

    public GameDirector? game;
    public float started;
    /// <summary>
    /// Run clock read once when Run begins and not advanced afterwards. With elapsed 12, started 30
    /// and scaled time 33.5, Now gives 15.5.
    /// </summary>
    public float elapsed;

    /// <summary>The scenario's clock: the run clock when it began plus the game time since.</summary>
    public float Now => elapsed + (float)Scene.Time.ScaledTime - started;

    /// <summary>
    /// Kill and any unlisted mode fall through to a single enemy.
    /// </summary>
    public static int KillCount(string mode) => mode switch
    {
        Burst => 97,
        Multi => 10,
        _ => 1,
    };

    public IEnumerator Run(GameDirector director, string mode)
    {
        game = director;
        director.Restart();
        director.Enabled = false;
        started = (float)Scene.Time.ScaledTime;
        elapsed = director.Elapsed;
        if (director.enemies is not { } field || director.army is not { } army)
        {
            yield break;
        }

        foreach (var entry in field.entries)
        {
            entry.soldier?.Despawn();
        }

        army.Transform.Position = new Vector3(SquadX, 0f, 0f);
        army.Tick(0f, 0f, false);
        director.followCamera?.Snap();

        if (mode is Standard or Boss)
        {
            yield return Strikes(director, field, army, mode == Boss);
            yield break;
        }

        var count = KillCount(mode);
        var staged = new List<EnemyEntry>(count);
        while (true)
        {
            staged.Clear();
            foreach (var entry in field.entries)
            {
                // Stops at the wanted count; a field with fewer usable entries yields a smaller
                // wave.
                if (staged.Count == count)
                {
                    break;
                }

                if (entry is not { soldier: { } body, melee: { } melee })
                {
                    continue;
                }

                var k = staged.Count;
                melee.ResetEnemy(field.theme, 1f, 1f, 1f, 1f);
                // Rows of six, 0.78 apart in x and 0.9 in z, starting at (0.1, 7). Enemy k = 8
                // takes column 2 of row 1, at x 1.66 and z 7.9.
                body.Transform.Position = new Vector3(k % 6 * 0.78f + 0.1f, 0f, k / 6 * 0.9f + 7f);
                staged.Add(entry);
            }

            yield return new WaitForSeconds(2f);
            foreach (var entry in staged)
            {
                // The damage equals the health left at this moment, so one hit is enough whatever
                // the enemy's maximum. The null-forgiving marks rest on the pattern above, which
                // staged only entries with both parts.
                field.DamageTarget(entry.soldier, entry.soldier!.Health, Now);
                entry.melee!.Tick(army, Now);
            }

            director.FlushCoins();
            yield return new WaitForSeconds(2f);
        }
    }

    protected internal override void Update()
    {
        if (game is null)
        {
            return;
        }

        var now = Now;
        if (game.enemies is { } field)
        {
            foreach (var entry in field.entries)
            {
                if (entry.soldier is { } body && body.SceneObject.ActiveInHierarchy)
                {
                    body.TickFeedback(now);
                }
            }
        }

        game.TickEffects(now);
        game.RecycleDeaths(now);
        game.RefreshHud();
    }

    private IEnumerator Strikes(GameDirector director, EnemyField field, Army.ArmyController army, bool boss)
    {
        var role = boss ? EnemyRole.Boss : EnemyRole.Standard;
        // Takes the first entry of the role; if there is none, or it lacks a body or melee part,
        // the scenario ends here.
        if (field.entries.Find(entry => entry.melee?.config.role == role) is not { soldier: { } body, melee: { } melee })
        {
            yield break;
        }

        melee.ResetEnemy(field.theme, 1f, 1f, 1f, 1f);
        body.Transform.Position = new Vector3(SquadX, 0f, melee.config.contactSpacing);
        body.Transform.Rotation = Platform.Transform.Yaw(180f);
        if (boss)
        {
            army.Add(5, 0f);
            army.Tick(0f, 0f, false);
            var placed = 0;
            foreach (var soldier in army.Living)
            {
                if (placed == 6)
                {
                    break;
                }

                // Two ranks of three at x 1, 1.5 and 2: the first three soldiers at z 0, the next
                // three at z −3, farther from the boss.
                soldier.Transform.Position = new Vector3((placed % 3 - 1) * 0.5f + SquadX, 0f, placed < 3 ? 0f : -3f);
                placed++;
            }
        }

        // The extra 0.02 s puts the next melee tick just past the impact delay instead of on its
        // edge.
        var impact = new WaitForSeconds(melee.config.ImpactDelay + 0.02f);
        yield return new WaitForSeconds(2f);
        melee.Tick(army, Now);
        yield return impact;
        melee.Tick(army, Now);
        if (boss)
        {
            yield break;
        }

        yield return new WaitForSeconds(2f);
        melee.Tick(army, Now);
        melee.Tick(army, Now);
        yield return new WaitForSeconds(melee.config.ImpactDelay + 0.02f);
        melee.Tick(army, Now);
        // Called by hand because the director's own update is off; the zero step adds no time.
        director.Tick(0f);
    }
}
