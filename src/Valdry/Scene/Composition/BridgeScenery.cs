/*
 * Builds the bridge once out of primitive blocks and returns its BridgeEnvironment with the
 * divider, water and structure roots filled in. Parts that look the same along their whole length,
 * such as the road, curbs and rails, stay fixed under the root. Parts whose spacing shows go under
 * one of two scrolling groups, each given the run's odometer and its own period. What hangs under
 * a group must repeat exactly over that period, or the wrap would show as a jump.
 */
using System.Numerics;
using Valdry.Army;
using Valdry.Platform;
using Valdry.Scene.Templates;
using Valdry.Scenery;

namespace Valdry.Scene.Composition;

/// <summary>
/// The level-one bridge: a road 10.4 wide and 240 long with edge lines and dashed markings, the divider between
/// the bonus lane and the main lane, curbs and railings, piers under the deck, suspension towers and cables, and
/// water far below. Markings, piers, towers and cables slide with the run and wrap, so the road is seen to move.
/// </summary>
public static class BridgeScenery
{
    public const string Name = "Bridge";
    public const string DividerName = "Lane divider";

    /// <summary>How far the road reaches behind the squad.</summary>
    public const float RoadBehind = 30f;

    /// <summary>
    /// Both the distance between dashes and the distance after which they wrap, so one dash lands
    /// where the next one stood.
    /// </summary>
    public const float MarkingPeriod = 5f;
    /// <summary>
    /// The distance between towers, and two span spacings of 40. It must stay a whole multiple of
    /// SpanSpacing, or the piers would jump at each wrap.
    /// </summary>
    public const float StructurePeriod = 80f;

    private const float DeckThickness = 0.4f;
    private const float WaterY = -7f;
    private const float TowerX = 6.2f;
    private const float TowerTop = 17f;
    private const float SpanSpacing = 40f;
    private const float HangerSpacing = 5f;
    private const int CableSegments = 8;

    /// <summary>
    /// The road's size is read from the newly added component, so its own defaults decide it. With
    /// a width of 10.4 and a length of 240, half is 5.2, middle is 90 and far is 210, so the road
    /// runs from z -30 to 210.
    /// </summary>
    public static BridgeEnvironment Build(GameScene scene, RunOdometer odometer, CourseMaterials look)
    {
        var root = scene.CreateObject(Name);
        var bridge = root.AddComponent<BridgeEnvironment>();
        var half = bridge.roadWidth * 0.5f;
        var length = bridge.length;
        var middle = length * 0.5f - RoadBehind;
        var far = length - RoadBehind;

        // Sunk by half its thickness so that its top lies at y 0, the level the other heights are
        // measured from.
        SceneBlocks.Solid(scene, "Road", root, PrimitiveMesh.Cube, new Vector3(0f, -DeckThickness * 0.5f, middle),
            new Vector3(bridge.roadWidth, DeckThickness, length), look.Asphalt);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var tag = side < 0f ? " L" : " R";
            SceneBlocks.Solid(scene, "Edge line" + tag, root, PrimitiveMesh.Cube, new Vector3(side * (half - 0.3f), 0.01f, middle),
                new Vector3(0.14f, 0.02f, length), look.Marking);
            SceneBlocks.Solid(scene, "Curb" + tag, root, PrimitiveMesh.Cube, new Vector3(side * (half + 0.15f), 0.15f, middle),
                new Vector3(0.3f, 0.3f, length), look.Curb);
            SceneBlocks.Solid(scene, "Rail" + tag, root, PrimitiveMesh.Cube, new Vector3(side * (half + 0.2f), 1.05f, middle),
                new Vector3(0.1f, 0.1f, length), look.Cable);
        }

        // The divider is one long low wall: the enemies read its renderer's bounds as the lane barrier.
        bridge.divider = SceneBlocks.Solid(scene, DividerName, root, PrimitiveMesh.Cube, new Vector3(LaneLayout.DividerX, 0.3f, middle),
            new Vector3(0.3f, 0.6f, length), look.Divider).SceneObject;

        // Wide enough that its sides lie in the full haze even on a very wide window.
        var water = SceneBlocks.Solid(scene, "Water", root, PrimitiveMesh.Plane, new Vector3(0f, WaterY, middle + 150f),
            new Vector3(2400f, 1f, 1400f), look.Water);
        bridge.water = water;

        var markings = Scrolling(scene, "Road markings", root, odometer, MarkingPeriod);
        var mainCentre = (LaneLayout.DividerX + half) * 0.5f;
        // The blocks stand one period ahead of z, so the first is at -30 and the last at 205: 48
        // in all, spaced 5 apart over the 240 of road.
        for (var z = -RoadBehind - MarkingPeriod; z < far - MarkingPeriod; z += MarkingPeriod)
        {
            SceneBlocks.Solid(scene, "Dash", markings, PrimitiveMesh.Cube, new Vector3(mainCentre, 0.015f, z + MarkingPeriod),
                new Vector3(0.16f, 0.02f, 2.2f), look.Marking);
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Posts span y 0.1 to 1.0 and so end just where the fixed rail begins.
                SceneBlocks.Solid(scene, "Rail post", markings, PrimitiveMesh.Cube, new Vector3(side * (half + 0.2f), 0.55f, z + MarkingPeriod),
                    new Vector3(0.1f, 0.9f, 0.1f), look.Cable);
            }
        }

        var structures = Scrolling(scene, "Structures", root, odometer, StructurePeriod);
        // The template hangs under the root, not under the scrolling group, and stays inactive;
        // only its copies are switched on and slide.
        var spanTemplate = BuildSpanTemplate(scene, root, half, look);
        bridge.spanTemplate = spanTemplate;
        var spans = SceneBlocks.Empty(scene, "Spans", structures, Vector3.Zero);
        bridge.spansRoot = spans.Transform;
        // Gives seven spans, from z -40 to 200, the first one beginning behind the road's near
        // end.
        for (var z = -SpanSpacing; z <= far - SpanSpacing * 0.25f; z += SpanSpacing)
        {
            var span = scene.Instantiate(spanTemplate, spans);
            span.Name = "Span";
            span.Transform.LocalPosition = new Vector3(0f, 0f, z);
            span.SetActive(true);
        }

        var towers = SceneBlocks.Empty(scene, "Towers", structures, Vector3.Zero);
        bridge.towersRoot = towers.Transform;
        var cables = SceneBlocks.Empty(scene, "Cables", structures, Vector3.Zero);
        bridge.cablesRoot = cables.Transform;
        // Towers stand at 40, 120 and 200, one period apart.
        for (var z = SpanSpacing; z <= far; z += StructurePeriod)
        {
            BuildTower(scene, towers, z, look);
        }

        // Each sag ends at a tower: -40 to 40, 40 to 120 and 120 to 200. The first starts at -40,
        // where no tower is built, so that the cables also cover the stretch behind the squad.
        for (var z = SpanSpacing - StructurePeriod; z < far - SpanSpacing; z += StructurePeriod)
        {
            BuildCables(scene, cables, z, z + StructurePeriod, half, look);
        }

        return bridge;
    }

    private static SceneObject Scrolling(GameScene scene, string name, SceneObject parent, RunOdometer odometer, float period)
    {
        var scrolling = SceneBlocks.Empty(scene, name, parent, Vector3.Zero);
        var scroll = scrolling.AddComponent<ScrollingScenery>();
        scroll.odometer = odometer;
        scroll.period = period;
        return scrolling;
    }

    // A pair of piers from the water up to a cross beam under the deck.
    private static SceneObject BuildSpanTemplate(GameScene scene, SceneObject parent, float half, CourseMaterials look)
    {
        var span = SceneBlocks.Empty(scene, "Span template", parent, Vector3.Zero);
        span.SetActive(false);
        // From the water at -7 to the deck's underside at -0.4, which makes 6.6; the cross beam
        // hangs from that same underside.
        var pierHeight = -DeckThickness - WaterY;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            SceneBlocks.Solid(scene, side < 0f ? "Pier L" : "Pier R", span, PrimitiveMesh.Cube,
                new Vector3(side * (half - 1.6f), WaterY + pierHeight * 0.5f, 0f), new Vector3(1.4f, pierHeight, 1.8f), look.Concrete);
        }

        SceneBlocks.Solid(scene, "Cross beam", span, PrimitiveMesh.Cube, new Vector3(0f, -DeckThickness - 0.35f, 0f),
            new Vector3(half * 2f + 0.6f, 0.7f, 1.4f), look.Concrete);
        return span;
    }

    private static void BuildTower(GameScene scene, SceneObject parent, float z, CourseMaterials look)
    {
        var tower = SceneBlocks.Empty(scene, "Tower", parent, new Vector3(0f, 0f, z));
        // The legs rise 24, from the water to y 17. At x 6.2 and 0.9 wide, their inner faces are
        // at 5.75, just outside the curbs, which end at 5.5.
        var height = TowerTop - WaterY;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            SceneBlocks.Solid(scene, side < 0f ? "Leg L" : "Leg R", tower, PrimitiveMesh.Cube,
                new Vector3(side * TowerX, WaterY + height * 0.5f, 0f), new Vector3(0.9f, height, 1.1f), look.Steel);
        }

        foreach (var y in (ReadOnlySpan<float>)[TowerTop - 0.6f, TowerTop - 7f])
        {
            SceneBlocks.Solid(scene, "Tower beam", tower, PrimitiveMesh.Cube, new Vector3(0f, y, 0f),
                new Vector3(TowerX * 2f + 0.9f, 0.8f, 0.9f), look.Steel);
        }
    }

    // One sag of the main cable on each side between two towers, with hangers down to the railing.
    private static void BuildCables(GameScene scene, SceneObject parent, float fromZ, float toZ, float half, CourseMaterials look)
    {
        // Just above the rail, whose top is at 1.1; both the lowest point of the cable and the
        // foot of the hangers.
        var deckY = 1.2f;
        var top = TowerTop - 0.4f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // A parabola in u, which runs from -1 at one tower through 0 at mid-span to 1 at the
            // next. At the ends the cable is at x 6.2 and y 16.6; at mid-span it has dropped to
            // 1.2 and moved in to 5.4, over the rail.
            Vector3 CableAt(float t)
            {
                var u = 2f * t - 1f;
                var x = side * (TowerX + (half + 0.2f - TowerX) * (1f - u * u));
                return new Vector3(x, deckY + (top - deckY) * u * u, fromZ + (toZ - fromZ) * t);
            }

            for (var i = 0; i < CableSegments; i++)
            {
                // The cast to float matters: whole-number division would give 0 for each i below 8
                // and collapse the curve.
                SceneBlocks.Beam(scene, "Cable", parent, CableAt(i / (float)CableSegments), CableAt((i + 1) / (float)CableSegments), 0.16f, look.Cable);
            }

            // Starts one spacing in and stops short of toZ, so that no hanger falls inside a
            // tower; the 0.01 absorbs rounding.
            for (var z = fromZ + HangerSpacing; z < toZ - 0.01f; z += HangerSpacing)
            {
                var point = CableAt((z - fromZ) / (toZ - fromZ));
                // Near mid-span the cable almost touches the rail, so the stubs are left out. Over
                // a span of 80, the hangers 35, 40 and 45 along are dropped: at 35 the cable is
                // only about 0.24 above deckY, while at 30 it is about 0.96.
                if (point.Y - deckY > 0.3f)
                {
                    SceneBlocks.Beam(scene, "Hanger", parent, point, new Vector3(point.X, deckY, z), 0.05f, look.Cable);
                }
            }
        }
    }
}
