using System.Collections;
using System.Numerics;
using Valdry.Core;
using Valdry.Enemies;
using Valdry.Platform;
using Valdry.Tuning;

namespace Valdry.Web;

/// <summary>
/// One enemy facing the player's own soldier, the squad holding its fire: after 1.5 s the director runs again and
/// the enemy closes in and strikes under the normal rules. Modes: "playerboss" (the boss against six soldiers),
/// "playerrecruit" (a standard enemy against two), "playerbreach" (as recruit, the enemy already at 0.3 units),
/// "playerstandard" (a standard enemy against the player alone).
/// </summary>
public sealed class PlayerMeleeDiagnostic : Component
{
    public const string Boss = "playerboss";
    public const string Recruit = "playerrecruit";
    public const string Breach = "playerbreach";
    public const string Standard = "playerstandard";

    private const float SquadX = 1.7f;

    public IEnumerator Run(GameDirector game, string mode)
    {
        var bossMode = mode == Boss;
        if (bossMode)
        {
            game.PrepareBossDiagnostic();
        }
        else
        {
            game.Restart();
        }

        game.Enabled = false;
        var field = game.enemies;
        if (field is not null)
        {
            field.ReplenishmentEnabled = false;
            foreach (var entry in field.entries)
            {
                entry.soldier?.SceneObject.SetActive(false);
            }
        }

        if (game.army is not { } army || game.motor is not { } motor)
        {
            game.Enabled = true;
            yield break;
        }

        army.Transform.Position = new Vector3(SquadX, 0f, 0f);
        var recruits = bossMode ? 5 : mode is Recruit or Breach ? 1 : 0;
        if (recruits > 0)
        {
            army.Add(recruits, game.Elapsed);
        }

        motor.SteerBy(SquadX, army.Count);
        army.Tick(game.Elapsed, 0f, false);
        foreach (var soldier in army.Living)
        {
            soldier.NextShot = float.PositiveInfinity;
        }

        var role = bossMode ? EnemyRole.Boss : EnemyRole.Standard;
        var chosen = field?.entries.Find(entry => entry.melee?.config.role == role);
        if (field is not null && chosen is { soldier: { } body, melee: { } melee })
        {
            if (bossMode)
            {
                body.SceneObject.SetActive(true);
            }
            else
            {
                melee.ResetEnemy(field.theme, 1f, 1f, 1f, 1f);
            }

            var player = army.Player?.Transform.Position ?? army.Transform.Position;
            body.Transform.Position = player + Vector3.UnitZ * (mode == Breach ? 0.3f : 6f);
            body.Transform.Rotation = Platform.Transform.Yaw(180f);
        }

        game.followCamera?.Snap();
        game.hud?.Refresh();
        yield return new WaitForSeconds(1.5f);
        game.Enabled = true;
    }
}
