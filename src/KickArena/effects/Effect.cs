using KickArena.Platform.Scene;

namespace KickArena.Effects;

/// <summary>
/// The one effect component of an effect template's root. Its kind decides when a use of it is
/// over: after an animation, after a time, never, or only when cleared.
/// </summary>
public abstract class Effect : Component
{
    /// <summary>Called each time the effect is taken into use, once it is placed and active: every per-use value is set here.</summary>
    public abstract void Init();

    /// <summary>Polled once per frame by the manager; true retires the effect.</summary>
    public abstract bool IsCompleted();
}
