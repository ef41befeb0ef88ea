using System.Text.Json;
using Valdry.Platform;

namespace Valdry.UI;

/// <summary>
/// The player's choices in the settings panel, kept as one JSON record in the settings store. Whatever the store
/// holds is read into range: a value out of range is clamped, one that cannot be read keeps its default.
/// </summary>
public sealed class PlayerSettings
{
    public const string Key = "Valdry.Settings.v1";

    // Kept by older builds: the sound switch, whose "off" silences both volumes.
    public const string OldSoundKey = "Valdry.Sound.v1";

    public static readonly int[] FrameCaps = [30, 60, 120, Unlimited];
    public const int Unlimited = 0;
    public const int MinInterfaceScale = 75;
    public const int MaxInterfaceScale = 150;

    public int musicVolume = 70;
    public int effectsVolume = 80;
    public bool fullScreen;
    public int frameCap = 60;
    public bool verticalSync;
    public bool screenShake = true;
    public bool safePalette;
    public int interfaceScale = 100;
    public string steerLeftKey = KeyBindings.DefaultLeft.ToString();
    public string steerRightKey = KeyBindings.DefaultRight.ToString();

    public static PlayerSettings Load(ISettingsStore store)
    {
        var text = store.GetString(Key);
        PlayerSettings? read = null;
        if (!string.IsNullOrWhiteSpace(text))
        {
            try
            {
                read = Json.Deserialize<PlayerSettings>(text);
            }
            catch (JsonException)
            {
                read = null;
            }
        }

        if (read is null)
        {
            read = new PlayerSettings();
            if (store.GetString(OldSoundKey) == "off")
            {
                read.musicVolume = 0;
                read.effectsVolume = 0;
            }
        }

        read.Normalize();
        return read;
    }

    public void Save(ISettingsStore store)
    {
        store.SetString(Key, Json.Serialize(this));
        store.Save();
    }

    /// <summary>The frame cap after <paramref name="cap"/> in the panel's cycle.</summary>
    public static int NextFrameCap(int cap) => FrameCaps[(Array.IndexOf(FrameCaps, cap) + 1) % FrameCaps.Length];

    private void Normalize()
    {
        musicVolume = Math.Clamp(musicVolume, 0, 100);
        effectsVolume = Math.Clamp(effectsVolume, 0, 100);
        interfaceScale = Math.Clamp(interfaceScale, MinInterfaceScale, MaxInterfaceScale);
        if (Array.IndexOf(FrameCaps, frameCap) < 0)
        {
            frameCap = 60;
        }

        var bindings = new KeyBindings();
        if (!(Single(steerLeftKey) is { } left && bindings.Bind(left: true, left) && Single(steerRightKey) is { } right
                && right != bindings.Left && bindings.Bind(left: false, right)))
        {
            bindings.Reset();
        }

        steerLeftKey = bindings.Left.ToString();
        steerRightKey = bindings.Right.ToString();
    }

    private static char? Single(string? key) => key is { Length: 1 } ? char.ToUpperInvariant(key[0]) : null;
}
