using Valdry.Army;
using Valdry.Platform;

namespace Valdry.Web;

/// <summary>Plays one animation state on every character of a viewer scene, and names it on the status label.</summary>
public sealed class AssetAnimationPreview : Component
{
    public AnimationPlayer[] characters = [];
    public Text? statusLabel;

    public void Play(string state)
    {
        foreach (var character in characters)
        {
            character.Play(state);
        }

        statusLabel?.Value = "ANIMATION / " + state.ToUpperInvariant();
    }

    public void PlayIdle() => Play(SoldierAnimation.Idle);

    public void PlayRun() => Play(SoldierAnimation.RunGun);

    public void PlayShoot() => Play(SoldierAnimation.IdleShoot);

    public void PlayDeath() => Play(SoldierAnimation.Death);

    protected internal override void Start()
    {
        Scene.Time.TargetFrameRate = 60;
        PlayIdle();
    }
}
