using System.Globalization;
using KickArena.Ads;
using KickArena.Device;
using KickArena.Platform.Core;
using KickArena.Platform.UI;
using KickArena.Sound;

namespace KickArena.UI.Screens;

/// <summary>
/// The settings screen, a panel of the shell opened from the main menu or the pause menu: sound
/// on or off, the music and sound volumes, screen shake, full screen, and the simulated ads. It
/// shows the stored values each time it opens, and every change is stored at once (the sound
/// ones through the sound manager, which also sets the mixer's decibels).
/// </summary>
public sealed class SettingsPanel : Panel
{
    /// <summary>Settings key of the screen-shake switch (integer 1 or 0, on by default).</summary>
    public const string VibrationKey = VibrationUtility.EnabledKey;

    /// <summary>How the volume labels read: a percentage and the mixer's level.</summary>
    public const string VolumeTemplate = "{0} %  ({1} dB)";

    [Authored]
    public SoundManager? soundManager;

    [Authored]
    public Button? soundSwitch;

    [Authored]
    public Slider? musicSlider;

    [Authored]
    public Text? musicValue;

    [Authored]
    public Slider? soundSlider;

    [Authored]
    public Text? soundValue;

    [Authored]
    public Button? shakeSwitch;

    [Authored]
    public Button? fullScreenSwitch;

    /// <summary>The "Simulated ads" switch: off, the game runs as with --no-ads (stored).</summary>
    [Authored]
    public Button? adsSwitch;

    [Authored]
    public Button? backButton;

    public SettingsPanel() => type = PanelType.Settings;

    /// <summary>The text of a volume label: "25 %  (-12 dB)"; off below the mixer's floor.</summary>
    public static string VolumeText(float volume)
    {
        var percent = (int)MathF.Round(Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f) * 100f);
        var db = SoundManager.VolumeNormalizeToDecibel(percent / 100f);
        var level = db <= SoundManager.MinDecibelLevel ? "-\u221e" : MathF.Round(db).ToString("0", CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture, VolumeTemplate, percent, level);
    }

    /// <summary>Shows the stored values (as the screen opens).</summary>
    public void Refresh()
    {
        if (soundManager is not null)
        {
            ShowSwitch(soundSwitch, soundManager.GetEnableSoundStatus());
            musicSlider?.SetValueWithoutNotify(soundManager.GetMusicVolume());
            soundSlider?.SetValueWithoutNotify(soundManager.GetSoundVolume());
            ShowVolumes();
        }

        ShowSwitch(shakeSwitch, VibrationUtility.Enabled);
        ShowSwitch(fullScreenSwitch, Engine.GetModule<GameShell>().FullScreen);
        ShowSwitch(adsSwitch, AdmobController.IsSwitchedOn(Engine));
    }

    protected override void BeginShowProcess() => Refresh();

    protected override void Awake()
    {
        var shell = Engine.GetModule<GameShell>();
        soundSwitch?.onClick.AddListener(ToggleSound);
        musicSlider?.onValueChanged.AddListener(SetMusic);
        soundSlider?.onValueChanged.AddListener(SetSound);
        shakeSwitch?.onClick.AddListener(ToggleShake);
        fullScreenSwitch?.onClick.AddListener(ToggleFullScreen);
        adsSwitch?.onClick.AddListener(ToggleAds);
        backButton?.onClick.AddListener(shell.Back);
    }

    private void ToggleSound()
    {
        if (soundManager is null)
        {
            return;
        }

        soundManager.SetEnableSoundsStatus(!soundManager.GetEnableSoundStatus());
        ShowSwitch(soundSwitch, soundManager.GetEnableSoundStatus());
    }

    private void SetMusic(float volume)
    {
        soundManager?.SetMusicVolume(volume);
        ShowVolumes();
    }

    private void SetSound(float volume)
    {
        soundManager?.SetSoundVolume(volume);
        ShowVolumes();
    }

    private void ToggleShake()
    {
        VibrationUtility.Enabled = !VibrationUtility.Enabled;
        ShowSwitch(shakeSwitch, VibrationUtility.Enabled);
    }

    private void ToggleFullScreen()
    {
        var shell = Engine.GetModule<GameShell>();
        shell.FullScreen = !shell.FullScreen;
        ShowSwitch(fullScreenSwitch, shell.FullScreen);
    }

    private void ToggleAds()
    {
        var on = !AdmobController.IsSwitchedOn(Engine);
        AdmobController.Switch(Engine, on);
        ShowSwitch(adsSwitch, on);
    }

    private void ShowVolumes()
    {
        if (soundManager is null)
        {
            return;
        }

        if (musicValue is not null)
        {
            musicValue.text = VolumeText(soundManager.GetMusicVolume());
        }

        if (soundValue is not null)
        {
            soundValue.text = VolumeText(soundManager.GetSoundVolume());
        }
    }

    private static void ShowSwitch(Button? button, bool on)
    {
        if (button is null)
        {
            return;
        }

        UiKit.Caption(button).text = on ? "On" : "Off";
        if (button.targetGraphic is { } graphic)
        {
            graphic.color = on ? UiKit.SwitchOn : UiKit.SwitchOff;
        }
    }
}
