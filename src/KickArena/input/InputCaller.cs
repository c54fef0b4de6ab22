using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Input;

/// <summary>
/// A source of input values (an on-screen control, the keyboard): it raises values on channels,
/// and the <see cref="InputManager"/> listening to it clamps them and passes the changes on.
/// </summary>
public class InputCaller : Component
{
    /// <summary>The factor applied to analogue values (not to on/off raises).</summary>
    [Authored]
    public float sensitivity = 1f;

    /// <summary>Raised with (this caller, the channel, the value) for every value the caller produces.</summary>
    public event Action<InputCaller, InputType, float>? OnRaise;

    /// <summary>
    /// Whether a pointer (or another device) is holding the control right now. A source that
    /// polls every frame leaves the channels alone while another caller is held, so an idle
    /// keyboard never undoes a joystick dragged with the mouse.
    /// </summary>
    public virtual bool IsHeld => false;

    /// <summary>Returns the control to rest and raises its rest values.</summary>
    public virtual void ResetToDefaultState()
    {
    }

    /// <summary>Whether the caller is ignored in standalone-input mode.</summary>
    public virtual bool DisableInStandaloneInputs() => true;

    /// <summary>Raises an analogue value, scaled by <see cref="sensitivity"/>.</summary>
    public virtual void RaiseInput(InputType type, float value) => OnRaise?.Invoke(this, type, sensitivity * value);

    /// <summary>Raises an on/off value as 1 or 0; <see cref="sensitivity"/> does not apply.</summary>
    public virtual void RaiseInput(InputType type, bool value) => OnRaise?.Invoke(this, type, value ? 1f : 0f);
}
