using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Input;

namespace KickArena.Input;

/// <summary>
/// The keyboard and the gamepad as an input caller: in the frame's input phase it reads the
/// steering they ask for (<see cref="DeviceMovement"/>) and raises it on the two movement
/// channels, beside the on-screen controls. It raises only when its own reading changes, so
/// keys left alone never overwrite the joystick; and when keys are let go while another caller
/// of the <see cref="manager"/> is held, the held control keeps the channels.
/// </summary>
public sealed class DeviceInputCaller : InputCaller, IInputPhaseHandler
{
    [Authored]
    public InputType horizontalType = InputType.HorizontalMove;

    [Authored]
    public InputType verticalType = InputType.VerticalMove;

    /// <summary>The manager whose other callers this one yields to while they are held.</summary>
    [Authored]
    public InputManager? manager;

    private Vector2 _last;

    /// <summary>The steering raised last; zero at rest.</summary>
    public Vector2 LastRaised => _last;

    public override bool IsHeld => _last != Vector2.Zero;

    public void ProcessingInput()
    {
        var value = DeviceMovement.Read(Engine.Input);
        if (value == _last)
        {
            // Keys still held take the channels back once the stick that moved them is let go.
            if (value != Vector2.Zero && manager is not null && !manager.IsAnyCallerHeld(this)
                && (manager.GetLastValue(horizontalType) != value.X || manager.GetLastValue(verticalType) != value.Y))
            {
                RaiseInput(horizontalType, value.X);
                RaiseInput(verticalType, value.Y);
            }

            return;
        }

        _last = value;
        if (value == Vector2.Zero && manager is not null && manager.IsAnyCallerHeld(this))
        {
            return;
        }

        RaiseInput(horizontalType, value.X);
        RaiseInput(verticalType, value.Y);
    }

    /// <summary>Back to rest: 0 on both channels if the devices were steering.</summary>
    public override void ResetToDefaultState()
    {
        if (_last == Vector2.Zero)
        {
            return;
        }

        _last = Vector2.Zero;
        RaiseInput(horizontalType, 0f);
        RaiseInput(verticalType, 0f);
    }

    /// <summary>The keyboard is the desktop's own input: it stays on in standalone-input mode.</summary>
    public override bool DisableInStandaloneInputs() => false;

    protected override void OnEnable() => Engine.GetModule<InputPhase>().AddSource(this);

    protected override void OnDisable()
    {
        Engine.GetModule<InputPhase>().RemoveSource(this);
        ResetToDefaultState();
    }
}
