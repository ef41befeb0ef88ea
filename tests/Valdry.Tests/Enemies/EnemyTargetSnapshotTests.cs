/*
 * Checks EnemyTargetSnapshot against a plain scan over randomly placed squads. Each round starts a
 * new army, places it, captures it with Begin, lets some soldiers fall in odd rounds, and then
 * asks 400 questions from random points. FullScan works from a copy of the positions taken right
 * after Begin, and both sides must return the same Soldier instance, so ties have to break the
 * same way too. One snapshot serves all rounds, with Begin and End paired around each capture, so
 * data left over from an earlier squad would show up as a wrong answer.
 */
using System.Numerics;
using Valdry.Army;
using Valdry.Enemies;
using Valdry.Platform;

namespace Valdry.Tests.Enemies;

public sealed class EnemyTargetSnapshotTests
{
    private const float Clearance = 0.8f;

    /// <summary>
    /// Random squads, some packed onto shared spots so that distances tie, some with soldiers fallen after the
    /// capture or one standing higher, asked from all around and far up the lane, with and without the divider:
    /// every nearest soldier and front target is the one the full scan picks.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 2)]
    [InlineData(24, 3)]
    [InlineData(64, 4)]
    [InlineData(64, 5)]
    public void AnswersMatchTheFullScanOverRandomSquads(int soldiers, int seed)
    {
        // The fixed seed replays the same squads and questions, so a failing case can be run
        // again.
        var random = new Random(seed);
        var beyondNearest = 0;
        var scene = new EnemyScene(standard: 1, miniBosses: 0);
        // One snapshot throughout, as the field keeps it: each round's squad stands elsewhere.
        var snapshot = new EnemyTargetSnapshot();
        for (var round = 0; round < 12; round++)
        {
            // Rounds 2, 5, 8 and 11 use the divider. Once added it stays in the scene, so the
            // other rounds get their open lane from a barrier built on null.
            var divider = round % 3 == 2;
            if (divider && scene.Scene.Find(EnemyField.LaneDividerName) is null)
            {
                scene.AddDivider();
            }

            var barrier = new EnemyLaneBarrier(divider ? scene.Scene.Find(EnemyField.LaneDividerName)!.GetComponent<Renderer>() : null);
            scene.StartArmy(soldiers);
            var living = scene.Army.Living;
            // In rounds 1, 5 and 9 the squad shares three spots, which gives many soldiers exactly
            // equal distances.
            var spots = round % 4 == 1 ? 3 : living.Count;
            var centre = new Vector3(-3f + 6f * random.NextSingle(), 0f, 10f * random.NextSingle());
            var spotAt = Enumerable.Range(0, spots)
                .Select(_ => centre + new Vector3(-3f + 6f * random.NextSingle(), 0f, -3f + 6f * random.NextSingle())).ToArray();
            for (var i = 0; i < living.Count; i++)
            {
                living[i].Transform.Position = spotAt[i % spots];
            }

            if (round % 5 == 3)
            {
                living[random.Next(living.Count)].Transform.Position += Vector3.UnitY * 0.7f;
            }

            snapshot.Begin(scene.Army);
            // Copied before anyone falls, so the array keeps the fallen and the scans have to
            // filter by Alive themselves.
            var captured = living.Select(s => (Unit: s, At: s.Transform.Position)).ToArray();
            if (round % 2 == 1)
            {
                for (var fall = 0; fall < Math.Max(1, living.Count / 4); fall++)
                {
                    var victim = living[random.Next(living.Count)];
                    scene.Army.Damage(victim, victim.Health, 0f);
                }
            }

            for (var ask = 0; ask < 400; ask++)
            {
                // Only even rounds capture again. Nobody falls in them, so the copied array still
                // matches the new capture.
                if (ask == 200 && round % 2 == 0)
                {
                    // Taken again where the squad still stands, as the field's second call of a tick does.
                    snapshot.End();
                    snapshot.Begin(scene.Army);
                }

                // Of ten questions, one reaches up to 200 units along the lane, one up to 1500,
                // and the other eight stay within 12.
                var far = ask % 10 == 0 ? 200f : ask % 10 == 5 ? 1500f : 12f;
                var from = centre + new Vector3(-6f + 12f * random.NextSingle(), 0f, -far + 2f * far * random.NextSingle());
                // Standing almost on top of a soldier puts the asking point inside one or more
                // clearance circles, where hits clamp to zero and tie.
                if (ask % 7 == 0)
                {
                    from = captured[random.Next(captured.Length)].At + new Vector3(0.3f * random.NextSingle(), 0f, 0.3f * random.NextSingle());
                }

                var nearest = FullScan.Nearest(captured, from);
                Assert.Same(nearest, snapshot.Nearest(scene.Army, from));
                var front = FullScan.FrontTarget(captured, nearest, from, barrier, Clearance);
                Assert.Same(front, snapshot.FrontTarget(scene.Army, from, barrier, Clearance));
                beyondNearest += front != nearest ? 1 : 0;
                // The wider radius is asked of the same capture, so an answer may not depend on
                // the clearance used just before.
                Assert.Same(FullScan.FrontTarget(captured, nearest, from, barrier, 2.2f), snapshot.FrontTarget(scene.Army, from, barrier, 2.2f));
            }

            snapshot.End();
        }

        // Guards against a run in which the front target is simply the nearest soldier. A squad of
        // one has nobody else to offer and is exempt.
        Assert.True(soldiers == 1 || beyondNearest > 10, $"only {beyondNearest} front targets stood beyond the nearest soldier");
    }

    /// <summary>The scans the snapshot answered with before it was indexed, kept to check it against.</summary>
    private static class FullScan
    {
        public static Soldier? Nearest((Soldier Unit, Vector3 At)[] squad, Vector3 from)
        {
            Soldier? best = null;
            var bestDistance = float.PositiveInfinity;
            foreach (var (unit, at) in squad)
            {
                var distance = Vector3.DistanceSquared(at, from);
                // The strict comparison keeps the first soldier in squad order when distances tie.
                // With nobody alive the result stays null.
                if (distance < bestDistance && unit.Alive)
                {
                    bestDistance = distance;
                    best = unit;
                }
            }

            return best;
        }

        /// <summary>
        /// Casts a ray on the ground towards the nearest soldier and returns the living, unblocked
        /// soldier whose clearance circle it enters first. If none qualifies, the nearest soldier
        /// is the answer.
        /// </summary>
        public static Soldier? FrontTarget((Soldier Unit, Vector3 At)[] squad, Soldier? nearest, Vector3 from, EnemyLaneBarrier barrier, float clearance)
        {
            if (nearest is null)
            {
                return null;
            }

            var toNearest = Horizontal(nearest.Transform.Position - from);
            var distance = toNearest.Length();
            // Directly on the soldier there is no direction to cast along, and the division below
            // would blow up.
            if (distance < 1e-4f)
            {
                return nearest;
            }

            var direction = toNearest / distance;
            var best = distance;
            var answer = nearest;
            var clearanceSquared = clearance * clearance;
            foreach (var (unit, position) in squad)
            {
                var offset = Horizontal(position - from);
                var along = Vector3.Dot(direction, offset);
                // A circle is entered at most one clearance before its centre, so a soldier this
                // far along cannot beat the best hit. The extra 1e-3 absorbs rounding.
                if (along <= 0f || along >= best + clearance + 1e-3f)
                {
                    continue;
                }

                var perpendicularSquared = offset.LengthSquared() - along * along;
                if (perpendicularSquared >= clearanceSquared)
                {
                    continue;
                }

                // Entry point of the ray into the circle. With clearance 0.8, a soldier 5 along
                // and 0.48 to the side is hit at 5 - 0.64 = 4.36. A start inside the circle counts
                // as 0.
                var hit = MathF.Max(0f, along - MathF.Sqrt(MathF.Max(0f, clearanceSquared - perpendicularSquared)));
                if (hit < best && unit.Alive && !barrier.Blocks(from, position))
                {
                    best = hit;
                    answer = unit;
                }
            }

            return answer;
        }

        private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);
    }
}
