using System.Numerics;
using KickArena.Platform.Scene;

namespace KickArena.Platform.UI;

/// <summary>
/// One pointer's state as the UI sees it: the mouse is pointer −1, fingers keep their own ids
/// (0, 1, ...). The record of a pointer is kept and reused for as long as the engine runs, so
/// handlers may hold on to it to recognise the pointer later. Positions are in screen pixels,
/// origin bottom left.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => this.pointerId = pointerId;

    /// <summary>The mouse's pointer id.</summary>
    public const int MousePointerId = -1;

    /// <summary>−1 for the mouse, the finger's id for a touch.</summary>
    public int pointerId { get; }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 position { get; set; }

    /// <summary>Motion since the last frame.</summary>
    public Vector2 delta { get; set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition { get; set; }

    /// <summary>
    /// Whether a drag waits until the pointer has moved beyond the threshold from where it went
    /// down. Reset to true at each press; a potential-drag handler may clear it for this press.
    /// </summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>True between the begin and the end of a drag.</summary>
    public bool dragging { get; internal set; }

    /// <summary>True while a release over the pressed element would still count as a click.</summary>
    public bool eligibleForClick { get; set; }

    /// <summary>True while the pointer is held.</summary>
    public bool pressed { get; internal set; }

    /// <summary>The object that took the press (the one that will get up and click), or none.</summary>
    public SceneObject? pointerPress { get; internal set; }

    /// <summary>The object hit when the pointer went down, whether or not it took the press.</summary>
    public SceneObject? rawPointerPress { get; internal set; }

    /// <summary>The object that will get (or gets) the drag events, or none.</summary>
    public SceneObject? pointerDrag { get; internal set; }

    /// <summary>The object the pointer is over.</summary>
    public SceneObject? pointerEnter { get; internal set; }

    /// <summary>The top-most graphic under the pointer this frame, or none.</summary>
    public Graphic? pointerCurrentRaycast { get; internal set; }

    /// <summary>The graphic hit when the pointer went down, or none.</summary>
    public Graphic? pointerPressRaycast { get; internal set; }

    internal int LastSeenFrame { get; set; }

    /// <summary>True when the pointer moved this frame.</summary>
    public bool IsPointerMoving() => delta != Vector2.Zero;

    public override string ToString() => $"pointer {pointerId} at {position}";
}
