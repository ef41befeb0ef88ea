using System.Numerics;
using Valdry.Core;
using Valdry.Meta;
using Valdry.Platform;
using Valdry.Tuning;

namespace Valdry.UI;

/// <summary>
/// Teaches a first run what the steering hint means: a finger slides left and right beside it, and on level one
/// rings pulse down the bonus lane toward its gates. It shows only on a fresh record, goes at the first drag, and
/// is remembered in the settings store so that it never comes back.
/// </summary>
public sealed class FirstRunHint : Component
{
    public const string SeenKey = "Valdry.FirstRunHint.v1";
    public const string Seen = "seen";

    // Written at start-up, so that marking the lesson seen mid-run only overwrites a value and allocates nothing.
    private const string Unseen = "unseen";

    // The squad has been steered once it has moved this far sideways.
    private const float SteeredDistance = 0.35f;
    private const float SlideUnits = 80f;

    public IGameSession? game;

    /// <summary>The finger that slides beside the hint, and the element holding it and its track.</summary>
    public SceneObject? panel;
    public UIRect? finger;

    /// <summary>The rings down the bonus lane, shown on level one only.</summary>
    public SpriteRenderer[] laneRings = [];

    private bool showing;
    private bool seen;
    private bool saveWanted;
    private float startX;
    private float lastElapsed = float.MaxValue;

    public bool Showing => showing;

    protected internal override void Start()
    {
        // Any value but the one written here for a lesson still to come means it was seen.
        var settings = Scene.Settings;
        seen = settings.HasKey(SeenKey) && settings.GetString(SeenKey) != Unseen;
        if (!settings.HasKey(SeenKey))
        {
            settings.SetString(SeenKey, Unseen);
        }
    }

    protected internal override void LateUpdate()
    {
        if (game is null)
        {
            return;
        }

        var running = game.State == RunState.Running;
        // A run clock that went back is a new run.
        if (running && game.Elapsed < lastElapsed && game.Elapsed < 1f)
        {
            showing = !seen && Fresh(game.Progression);
            startX = game.Army?.Transform.Position.X ?? 0f;
        }

        lastElapsed = game.Elapsed;
        if (showing && running && MathF.Abs((game.Army?.Transform.Position.X ?? startX) - startX) > SteeredDistance)
        {
            showing = false;
            seen = true;
            Scene.Settings.SetString(SeenKey, Seen.AsSpan());
            saveWanted = true;
        }

        // Written to disk once the run is over, not in the middle of its frames.
        if (saveWanted && game.State is not (RunState.Running or RunState.Boss))
        {
            SaveSeen();
        }

        var shown = showing && running;
        Show(panel, shown);
        var levelOne = shown && game.SelectedLevel == 1;
        var t = (float)Scene.Time.RealtimeSinceStartup;
        for (var i = 0; i < laneRings.Length; i++)
        {
            Show(laneRings[i].SceneObject, levelOne);
            if (levelOne)
            {
                // One after the other, away from the squad: follow this lane.
                var wave = 0.5f + 0.5f * MathF.Sin(t * 5f - i * 1.2f);
                laneRings[i].color = laneRings[i].color.WithAlpha(0.25f + 0.75f * wave);
            }
        }

        if (shown && finger is not null)
        {
            finger.anchoredPosition = finger.anchoredPosition with { X = SlideUnits * MathF.Sin(t * 2.6f) };
        }
    }

    protected internal override void OnDestroy() => SaveSeen();

    private void SaveSeen()
    {
        if (saveWanted)
        {
            saveWanted = false;
            Scene.Settings.Save();
        }
    }

    /// <summary>A record with nothing earned, bought or won yet.</summary>
    public static bool Fresh(MetaProgression? progression)
    {
        if (progression is null)
        {
            return false;
        }

        var data = progression.Data;
        return data.coins == 0 && data.highestUnlockedLevel <= 1
            && data.TotalSteps(UpgradeKind.Damage) == 0 && data.TotalSteps(UpgradeKind.FireRate) == 0 && data.TotalSteps(UpgradeKind.Revenue) == 0;
    }

    private static void Show(SceneObject? element, bool shown)
    {
        if (element is not null && element.ActiveSelf != shown)
        {
            element.SetActive(shown);
        }
    }
}
