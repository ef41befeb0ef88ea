/*
 * Lets a viewer drive the squad by keyboard while no run is being played. Each Update advances a
 * private clock, applies the keys, moves the motor and ticks the squad through the director, and
 * only then forces the chosen animation state and refreshes the status label. The order matters:
 * the squad's tick sets its own stance, so the chosen state has to be applied after it. Restart
 * returns the clock, motor, weapon and squad size to their starting values and must run once the
 * fields are wired.
 */
using Valdry.Army;
using Valdry.Core;
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Weapons;

namespace Valdry.Scene.Previews;

/// <summary>Plays the squad preview: reads the keys, then steps the director's motor and squad steps itself.</summary>
public sealed class SquadPreviewDriver : Component, ISceneHandle
{
    /// <summary>The states the preview cycles through, in order.</summary>
    public static readonly string[] States =
    [
        SoldierAnimation.IdleShoot, SoldierAnimation.RunGun, SoldierAnimation.Idle, SoldierAnimation.Run,
        SoldierAnimation.Attack, SoldierAnimation.Punch, SoldierAnimation.Death,
    ];

    // One-shot strikes are replayed so that they can be watched.
    private const float StrikeReplaySeconds = 1.4f;

    public string name = SquadPreview.Name;
    public ArmyController? army;
    public GameDirector? director;
    public Text? status;
    public WeaponData rifle = WeaponTable.Ak();
    public WeaponData smg = WeaponTable.Smg();
    public int startingSize = 20;
    public string state = SoldierAnimation.IdleShoot;

    private float now;
    /// <summary>
    /// What the status label last showed; Refresh compares against it to avoid rebuilding the text
    /// every frame.
    /// </summary>
    private (int count, string state, WeaponData weapon, bool fullWidth) shown;

    public float Now => now;

    /// <summary>A fresh squad of <see cref="startingSize"/> soldiers, centred.</summary>
    public void Restart()
    {
        if (army is null)
        {
            return;
        }

        now = 0f;
        director?.motor?.ResetMotor();
        army.ResetArmy(rifle, now);
        army.Add(startingSize - 1, now);
        Refresh();
    }

    /// <summary>Squad size, state, weapon and position.</summary>
    public string Summary() => army is null
        ? $"{name}: no squad"
        : $"{name}: {army.Count} soldiers, {state}, {army.Weapon.displayName}, x {army.Transform.Position.X:0.00}";

    public void NextState()
    {
        // A state missing from the list gives -1, so the next one is the first entry; Death, at
        // index 6, wraps to (6 + 1) % 7 = 0.
        var index = Array.IndexOf(States, state);
        state = States[(index + 1) % States.Length];
    }

    protected internal override void Update()
    {
        if (army is null)
        {
            return;
        }

        var dt = Scene.Time.DeltaTime;
        now += dt;
        ReadKeys(Scene.Input, army);
        director?.Move(dt);
        // Only RunGun counts as running for the squad's tick; the plain Run state is put on the
        // players by ShowState.
        director?.TickSquad(now, dt, state == SoldierAnimation.RunGun);
        ShowState(army);
        Refresh();
    }

    private void ReadKeys(Input input, ArmyController squad)
    {
        if (input.WentDown(Key.Up) || input.WentDown(Key.Plus))
        {
            squad.Add(1, now);
        }

        if ((input.WentDown(Key.Down) || input.WentDown(Key.Minus)) && squad.Count > 1)
        {
            squad.Remove(1, now);
        }

        if (input.WentDown(Key.Enter))
        {
            // Leaves at least one soldier: 10 lose 3, 3 lose 2, and a lone soldier loses 0.
            squad.Remove(Math.Min(3, squad.Count - 1), now);
        }

        if (input.WentDown(Key.Tab) || input.WentDown(Key.Space))
        {
            NextState();
        }

        if (input.WentDown(Key.Digit1))
        {
            squad.Equip(rifle);
        }

        if (input.WentDown(Key.Digit2))
        {
            squad.Equip(smg);
        }

        if (input.WentDown(Key.Digit3))
        {
            // The squad and the motor each hold this flag, so the motor copies the squad's new
            // value to keep the two equal.
            squad.FullWidthFormation = !squad.FullWidthFormation;
            if (director?.motor is { } motor)
            {
                motor.FullWidthFormation = squad.FullWidthFormation;
            }
        }

        if (input.WentDown(Key.R))
        {
            // Sets the clock back to 0 in the middle of Update, so the squad's tick later in this
            // frame already runs on the new time. The chosen state is kept.
            Restart();
        }
    }

    // The squad's tick keeps its own stance; other states are shown on the living soldiers' players directly.
    private void ShowState(ArmyController squad)
    {
        var replays = state is SoldierAnimation.Attack or SoldierAnimation.Punch;
        for (var i = 0; i < squad.Count; i++)
        {
            var player = squad.Living[i].animator;
            // Play is called only on a change of state, or for a strike older than 1.4 seconds;
            // calling it every frame would keep restarting the animation. Soldiers who have just
            // joined are brought into the chosen state here too.
            if (player is not null && (player.State != state || (replays && player.StateTime > StrikeReplaySeconds)))
            {
                player.Play(state);
            }
        }
    }

    private void Refresh()
    {
        if (status is null || army is null)
        {
            return;
        }

        var current = (army.Count, state, army.Weapon, army.FullWidthFormation);
        // An empty label is written even when the values match, so a fresh label gets its text.
        if (current == shown && status.Value.Length > 0)
        {
            return;
        }

        shown = current;
        var width = army.FullWidthFormation ? "  •  FULL WIDTH" : string.Empty;
        status.Value = $"SQUAD {army.Count}  •  {state.ToUpperInvariant()}  •  {army.Weapon.displayName}{width}";
    }
}
