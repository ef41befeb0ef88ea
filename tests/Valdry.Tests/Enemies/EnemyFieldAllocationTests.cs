/*
 * Runs a full battle, with spawning, squad, shooting, melee and scene frames, and requires that
 * 300 frames of it allocate nothing. The Frames function advances a clock shared between calls, so
 * the measured frames continue the battle that the 1200 warm-up frames began. The assertions at
 * the end prove that the battle was busy, since an idle field would pass too.
 */
using System.Numerics;
using Valdry.Platform;
using Valdry.Tuning;

namespace Valdry.Tests.Enemies;

[Collection(AllocationCollection.Name)]
public sealed class EnemyFieldAllocationTests
{
    [Fact]
    public void NinetyEightEnemiesAgainstSixtyFourSoldiersRunWithoutAllocating()
    {
        var scene = new EnemyScene(standard: 96, miniBosses: 1);
        scene.Scene.CreateObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0f, 9f, -10f);
        scene.Roster.UseLevel(2, new LevelGameplay());
        var field = scene.Field;
        var kills = 0;
        var coins = 0;
        field.Killed += (_, _) => kills++;
        field.Defeated += c => coins += c;
        field.ResetEnemies();
        field.PresentBoss(0.25f);
        scene.StartArmy(64);

        // Every soldier falls once, so that the squad's own lists of fallen bodies are at full size.
        scene.Army.Remove(63, 0f);
        scene.Army.Add(63, 1f);
        // 96 standard enemies, one mini boss and the boss.
        Assert.Equal(98, field.entries.Count);
        Assert.Equal(64, scene.Army.Count);

        var now = 0f;
        void Frames(int count)
        {
            const float dt = 1f / 60f;
            for (var frame = 0; frame < count; frame++)
            {
                now += dt;
                field.TickSpawning(now, false, now);
                scene.Army.Tick(now, dt, true);
                field.Advance(dt, false, scene.Army);
                var living = scene.Army.Living;
                // Each soldier fires once in 20 frames, staggered by index: frame 0 serves
                // soldiers 0, 20, 40 and 60, frame 1 serves 1, 21, 41 and 61.
                for (var i = frame % 20; i < living.Count; i += 20)
                {
                    var target = field.FindTarget(living[i].Muzzle, 60f, false);
                    field.DamageTarget(target, 0.2f, now);
                }

                field.Tick(scene.Army, now, false);
                scene.Squad.Host.RunFrame();
                // Refilling below 32 keeps enough shooters and victims for the whole run.
                if (scene.Army.Count < 32)
                {
                    scene.Army.Add(64, now);
                }
            }
        }

        // Long enough for the front to reach the squad, so the measured frames include melee and breaches.
        Frames(1200);
        var deathsBefore = scene.Army.Deaths;
        // The delegate is created before During is entered, so it does not count as an allocation
        // of the frames.
        var allocated = Allocations.During(() => Frames(300));

        Assert.True(kills > 0 && coins > 0, "nothing was killed");
        // Deaths are counted over the measured frames only, while kills and coins include the
        // warm-up.
        Assert.True(scene.Army.Deaths > deathsBefore, $"no enemy struck the squad; nearest at {scene.AliveStandard.Min(b => b.Transform.Position.Z)}");
        Assert.True(field.CohortsSpawned > 1, "the horde was never refilled");
        Assert.Equal(0L, allocated);
    }
}
