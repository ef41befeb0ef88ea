using Valdry.Platform;
using Valdry.Runner;
using Valdry.Widgets;

namespace Valdry.UI;

/// <summary>
/// The settings panel's choices: it reads them from the store when the game starts, puts each in force at once
/// when the player changes it (volumes, window, frame cap, camera shake, palette, interface scale, steering keys)
/// and saves it straight away.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const int VolumeStep = 10;
    public const int ScaleStep = 5;
    public const string Yes = "OUI";
    public const string No = "NON";

    public Text? musicValue;
    public ProgressBar? musicBar;
    public Text? effectsValue;
    public ProgressBar? effectsBar;
    public Text? fullScreenCaption;
    public Text? frameCapCaption;
    public Text? verticalSyncCaption;
    public Text? shakeCaption;
    public Text? paletteCaption;
    public Text? scaleValue;
    public ProgressBar? scaleBar;
    public Text? leftKeyCaption;
    public Text? rightKeyCaption;

    /// <summary>The camera whose shake the switch allows.</summary>
    public RunnerCamera? camera;

    /// <summary>Switches the world's colours between the usual palette (false) and the stronger one (true).</summary>
    public Action<bool>? applyPalette;

    /// <summary>The command line's full-screen choice for this launch, which wins over the kept one without being
    /// kept; null when it made none.</summary>
    public bool? fullScreenOverride;

    private PlayerSettings settings = new();
    private bool? listeningLeft;

    public PlayerSettings Current => settings;

    /// <summary>Which steering key waits for its new key: true left, false right, null none.</summary>
    public bool? ListeningLeft => listeningLeft;

    public void ChangeMusic(int delta) => SetMusic(settings.musicVolume + delta);

    /// <summary>Only a new value is put in force and saved: a slider dragged along its bar asks every frame.</summary>
    public void SetMusic(int percent)
    {
        if (Math.Clamp(percent, 0, 100) != settings.musicVolume)
        {
            Change(() => settings.musicVolume = Math.Clamp(percent, 0, 100));
        }
    }

    public void ChangeEffects(int delta) => SetEffects(settings.effectsVolume + delta);

    public void SetEffects(int percent)
    {
        if (Math.Clamp(percent, 0, 100) != settings.effectsVolume)
        {
            Change(() => settings.effectsVolume = Math.Clamp(percent, 0, 100));
        }
    }

    public void ToggleFullScreen() => Change(() =>
    {
        settings.fullScreen = !Scene.Display.FullScreen;
        fullScreenOverride = null;
    });

    public void NextFrameCap() => Change(() => settings.frameCap = PlayerSettings.NextFrameCap(settings.frameCap));

    public void ToggleVerticalSync() => Change(() => settings.verticalSync = !settings.verticalSync);

    public void ToggleShake() => Change(() => settings.screenShake = !settings.screenShake);

    public void TogglePalette() => Change(() => settings.safePalette = !settings.safePalette);

    public void ChangeScale(int delta) => SetScale(settings.interfaceScale + delta);

    public void SetScale(int percent)
    {
        var scale = Math.Clamp(percent, PlayerSettings.MinInterfaceScale, PlayerSettings.MaxInterfaceScale);
        if (scale != settings.interfaceScale)
        {
            Change(() => settings.interfaceScale = scale);
        }
    }

    /// <summary>The next bindable key pressed becomes this side's steering key; pressing the same button again
    /// gives up.</summary>
    public void Listen(bool left)
    {
        listeningLeft = listeningLeft == left ? null : left;
        Scene.Input.Bindings.Listening = listeningLeft is not null;
        Show();
    }

    public void ResetKeys() => Change(() =>
    {
        Scene.Input.Bindings.Reset();
        StopListening();
    });

    /// <summary>The picked place on a bar, 0 to 1, as a slider's value rounded to its step.</summary>
    public static int Pick(float fraction, int min, int max, int step) =>
        Math.Clamp(min + (int)MathF.Round(fraction * (max - min) / step) * step, min, max);

    protected internal override void Start()
    {
        settings = PlayerSettings.Load(Scene.Settings);
        Scene.Input.Bindings.Bind(left: true, settings.steerLeftKey[0]);
        Scene.Input.Bindings.Bind(left: false, settings.steerRightKey[0]);
        Apply();
    }

    protected internal override void Update()
    {
        // The director sets its own rate when it starts; the player's cap wins.
        var cap = settings.frameCap;
        if (Scene.Time.TargetFrameRate != cap)
        {
            Scene.Time.TargetFrameRate = cap;
        }

        if (listeningLeft is { } left && Scene.Input.KeyTyped != '\0')
        {
            Bind(left, Scene.Input.KeyTyped);
        }
    }

    private void Bind(bool left, char key) => Change(() =>
    {
        Scene.Input.Bindings.Bind(left, key);
        StopListening();
    });

    protected internal override void OnDisable() => StopListening();

    private void StopListening()
    {
        listeningLeft = null;
        Scene.Input.Bindings.Listening = false;
    }

    private void Change(Action change)
    {
        change();
        settings.steerLeftKey = Scene.Input.Bindings.Left.ToString();
        settings.steerRightKey = Scene.Input.Bindings.Right.ToString();
        settings.Save(Scene.Settings);
        Apply();
    }

    private void Apply()
    {
        Scene.Audio.MusicVolume = settings.musicVolume / 100f;
        Scene.Audio.EffectsVolume = settings.effectsVolume / 100f;
        Scene.Display.FullScreen = fullScreenOverride ?? settings.fullScreen;
        Scene.Display.VerticalSync = settings.verticalSync;
        Scene.Time.TargetFrameRate = settings.frameCap;
        if (camera is not null)
        {
            camera.shakes = settings.screenShake;
        }

        applyPalette?.Invoke(settings.safePalette);
        foreach (var canvas in Scene.Canvases)
        {
            canvas.userScale = settings.interfaceScale / 100f;
        }

        Show();
    }

    private void Show()
    {
        Write(musicValue, Percent(settings.musicVolume));
        Fill(musicBar, settings.musicVolume / 100f);
        Write(effectsValue, Percent(settings.effectsVolume));
        Fill(effectsBar, settings.effectsVolume / 100f);
        Write(fullScreenCaption, "PLEIN ÉCRAN : " + YesNo(Scene.Display.FullScreen));
        Write(frameCapCaption, "IMAGES/S : " + (settings.frameCap == PlayerSettings.Unlimited ? "ILLIMITÉ" : settings.frameCap.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Write(verticalSyncCaption, "SYNCHRO VERTICALE : " + YesNo(settings.verticalSync));
        Write(shakeCaption, "SECOUSSES : " + YesNo(settings.screenShake));
        Write(paletteCaption, "COULEURS DALTONISME : " + YesNo(settings.safePalette));
        Write(scaleValue, Percent(settings.interfaceScale));
        Fill(scaleBar, (settings.interfaceScale - PlayerSettings.MinInterfaceScale) / (float)(PlayerSettings.MaxInterfaceScale - PlayerSettings.MinInterfaceScale));
        var bindings = Scene.Input.Bindings;
        Write(leftKeyCaption, "GAUCHE : " + (listeningLeft == true ? "…" : bindings.Left.ToString()));
        Write(rightKeyCaption, "DROITE : " + (listeningLeft == false ? "…" : bindings.Right.ToString()));
    }

    private static string Percent(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";

    private static string YesNo(bool on) => on ? Yes : No;

    private static void Write(Text? text, string value)
    {
        if (text is not null && text.Value != value)
        {
            text.Value = value;
        }
    }

    private static void Fill(ProgressBar? bar, float value)
    {
        if (bar is not null)
        {
            bar.Value = value;
        }
    }
}
