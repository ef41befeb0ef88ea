using Valdry.Platform;

namespace Valdry.UI;

/// <summary>The sound switch of the settings panel: on or off for every sound, kept in the settings store between
/// launches.</summary>
public sealed class SoundSetting : Component
{
    public const string Key = "Valdry.Sound.v1";
    public const string OnText = "SON : OUI";
    public const string OffText = "SON : NON";

    private const string Off = "off";

    public Text? caption;

    public bool On => !Scene.Audio.Muted;

    public void Toggle()
    {
        Scene.Audio.Muted = !Scene.Audio.Muted;
        Scene.Settings.SetString(Key, Scene.Audio.Muted ? Off : "on");
        Scene.Settings.Save();
        Show();
    }

    protected internal override void Start()
    {
        Scene.Audio.Muted = Scene.Settings.GetString(Key) == Off;
        Show();
    }

    private void Show()
    {
        var wanted = On ? OnText : OffText;
        if (caption is not null && caption.Value != wanted)
        {
            caption.Value = wanted;
        }
    }
}
