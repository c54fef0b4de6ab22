using System.Numerics;
using KickArena.Desktop.Layers;
using KickArena.Device;
using Raylib_cs;

namespace KickArena.Desktop.Rendering;

/// <summary>
/// The desktop's vibrator: a short decaying camera shake and, where a gamepad is connected, its
/// rumble. The shake moves on after each tick and is the layer's <see cref="EyeOffset"/>, which
/// the host hands to the renderer with the frame: the view takes it after the game has posed its
/// camera (the game never sees it). Plugged in only when a window exists: a headless run has no
/// vibrator.
/// </summary>
public sealed class ScreenShakeLayer : DesktopLayer, IVibrator
{
    private const int Gamepad = 0;

    private readonly CameraShake _shake = new();
    private float _delta;
    private bool _rumbling;

    public bool HasVibrator => App.HasWindow;

    public void Vibrate(long milliseconds) => _shake.Vibrate(milliseconds);

    public void Vibrate(long[] pattern, int repeat)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        _shake.Vibrate(pattern, repeat);
    }

    public void Cancel()
    {
        _shake.Cancel();
        StopRumble();
    }

    public override void BeforeTick(float realDelta) => _delta = realDelta;

    public override Vector3 EyeOffset => _shake.Offset;

    public override void AfterTick()
    {
        if (!App.HasWindow)
        {
            return;
        }

        _shake.Advance(_delta, out var started);
        if (started > 0f && Raylib.IsGamepadAvailable(Gamepad))
        {
            // The heavy motor a little under the light one: a knock rather than a buzz.
            Raylib.SetGamepadVibration(Gamepad, 0.8f, 1f, started);
            _rumbling = true;
        }
    }

    protected override void Attach()
    {
        if (App.HasWindow)
        {
            App.Engine.GetModule<VibratorService>().SetDevice(this);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (App.HasWindow)
        {
            StopRumble();
            App.Engine.FindModule<VibratorService>()?.SetDevice(null);
        }
    }

    private void StopRumble()
    {
        if (_rumbling && App.HasWindow && Raylib.IsGamepadAvailable(Gamepad))
        {
            Raylib.SetGamepadVibration(Gamepad, 0f, 0f, 0f);
        }

        _rumbling = false;
    }
}
