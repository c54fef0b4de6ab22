using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Input;
using KickArena.Platform.Scene;

namespace KickArena.Platform.UI;

/// <summary>
/// The UI's module: lays the enabled canvases out over the screen and, in the input phase, turns
/// the mouse (pointer −1, left button) and the fingers (their own ids) into pointer events on the
/// top-most graphic under them. A press goes to the first handler up the hit object's parents;
/// release and click go to the object that took the press (click only when released over it);
/// drags go to the object that took the potential drag, once the pointer has moved beyond
/// <see cref="DragThreshold"/> pixels from where it went down, or with its first motion when a
/// handler cleared <see cref="PointerEventData.useDragThreshold"/>. Components that are disabled
/// or on inactive objects get nothing. Steady-state dispatch allocates nothing: each pointer's
/// record is made once and reused.
/// </summary>
public sealed class UiSystem : EngineModule
{
    /// <summary>Runs right after the input service has read the devices.</summary>
    public const int ModuleOrder = InputService.ModuleOrder + 100;

    /// <summary>The drag threshold of a new engine, in pixels.</summary>
    public const float DefaultDragThreshold = 10f;

    /// <summary>Pointer records kept before those of lifted fingers are dropped.</summary>
    private const int MaxIdleRecords = 16;

    private static readonly Action<IPointerDownHandler, PointerEventData> s_down = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> s_up = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> s_click = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IPointerEnterHandler, PointerEventData> s_enter = static (h, d) => h.OnPointerEnter(d);
    private static readonly Action<IPointerExitHandler, PointerEventData> s_exit = static (h, d) => h.OnPointerExit(d);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> s_potentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> s_beginDrag = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> s_drag = static (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerEventData> s_endDrag = static (h, d) => h.OnEndDrag(d);

    private readonly List<Canvas> _canvases = new();
    private readonly Dictionary<int, PointerEventData> _pointersById = new();
    private readonly List<PointerEventData> _pointers = new();
    private readonly UiNavigator _navigator = new();
    private bool _pointerPressedThisFrame;
    private InputService _input = null!;
    private int _nextRegistration;
    private int _frame;

    public override int Order => ModuleOrder;

    /// <summary>How far, in pixels, a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>The enabled canvases in drawing order: the bottom one first.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The record of pointer <paramref name="pointerId"/> if it has been seen, for tests and tools.</summary>
    public PointerEventData? FindPointer(int pointerId) => _pointersById.GetValueOrDefault(pointerId);

    protected override void OnAttached() => _input = Engine.Input;

    internal void Register(Canvas canvas)
    {
        canvas.RegistrationIndex = _nextRegistration++;
        _canvases.Add(canvas);
        SortCanvases();
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(Selectable selectable) => _navigator.Register(selectable);

    internal void Unregister(Selectable selectable) => _navigator.Unregister(selectable);

    /// <summary>
    /// The control that has the keyboard and gamepad focus (drawn with a focus ring), or none.
    /// It is always on the top-most canvas that takes input; a pointer press clears it.
    /// </summary>
    public Selectable? Selected => _navigator.Selected;

    /// <summary>The controls the arrows and the d-pad can reach this frame.</summary>
    public IReadOnlyList<Selectable> ControlsInReach => _navigator.InReach;

    /// <summary>Gives the focus to <paramref name="selectable"/> (none clears it).</summary>
    public void Select(Selectable? selectable) => _navigator.Select(selectable);

    protected internal override void OnInput()
    {
        UpdateLayout();
        _pointerPressedThisFrame = false;
        ProcessPointers();
        _navigator.Process(_input, _pointerPressedThisFrame);
    }

    protected internal override void OnPauseChanged(bool paused)
    {
        if (!paused)
        {
            return;
        }

        // What the game's canvases hold (a joystick under the mouse) is let go as the pause
        // comes, so nothing stays held behind the pause menu or after it.
        for (var i = 0; i < _pointers.Count; i++)
        {
            var p = _pointers[i];
            if (!p.pressed)
            {
                continue;
            }

            Execute(p.pointerPress, p, s_up);
            if (p.dragging)
            {
                Execute(p.pointerDrag, p, s_endDrag);
            }

            ResetPress(p);
        }
    }

    protected internal override void OnEndOfFrame() => UpdateLayout();

    protected internal override void OnSceneUnloading()
    {
        // Records outlive scenes; the objects they point at do not.
        for (var i = 0; i < _pointers.Count; i++)
        {
            var p = _pointers[i];
            ResetPress(p);
            p.pointerEnter = null;
            p.pointerCurrentRaycast = null;
        }
    }

    /// <summary>
    /// Lays every enabled canvas out for the current screen and collects its graphics in drawing
    /// order. Runs in the input phase and at the end of the frame; call it before drawing a frame
    /// in which the scene changed.
    /// </summary>
    public void UpdateLayout()
    {
        SortCanvases();
        var screen = new Vector2(_input.Screen.Width, _input.Screen.Height);
        for (var i = 0; i < _canvases.Count; i++)
        {
            LayoutCanvas(_canvases[i], screen);
        }
    }

    /// <summary>The top-most graphic that pointers hit at screen pixel <paramref name="screen"/>, or none.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            if (!_canvases[c].TakesInput)
            {
                continue;
            }

            var graphics = _canvases[c].GraphicList;
            for (var i = graphics.Count - 1; i >= 0; i--)
            {
                var g = graphics[i];
                if (g.raycastTarget && g.IsActiveAndEnabled && g.Raycast(screen))
                {
                    return g;
                }
            }
        }

        return null;
    }

    private void SortCanvases()
    {
        // Insertion sort: the list is short and nearly always sorted already.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(item, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = item;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.RegistrationIndex < b.RegistrationIndex);

    private static void LayoutCanvas(Canvas canvas, Vector2 screen)
    {
        var graphics = canvas.GraphicList;
        graphics.Clear();
        if (!(screen.X > 0f) || !(screen.Y > 0f))
        {
            // A minimised window: keep the last layout, draw and hit nothing.
            return;
        }

        var scaler = canvas.GetComponent<CanvasScaler>();
        var scale = scaler is not null && scaler.IsActiveAndEnabled ? scaler.ComputeScale(screen) : 1f;
        var root = canvas.rectTransform;
        root.LayoutAsCanvasRoot(screen / scale, scale, screen);
        canvas.SetScreen(screen, scale);
        var obj = canvas.SceneObject;
        CollectGraphics(obj, canvas);
        LayoutChildren(obj, root.rect, canvas);
    }

    private static void LayoutChildren(SceneObject parent, Rect parentRect, Canvas canvas)
    {
        var children = parent.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy)
            {
                continue;
            }

            var rt = child.GetComponent<RectTransform>();
            var nested = child.GetComponent<Canvas>();
            if (rt is null || (nested is not null && nested.IsActiveAndEnabled))
            {
                // Not a UI element, or a canvas of its own that lays itself out.
                continue;
            }

            rt.Layout(parentRect);
            CollectGraphics(child, canvas);
            LayoutChildren(child, rt.rect, canvas);
        }
    }

    private static void CollectGraphics(SceneObject obj, Canvas canvas)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
            {
                g.canvas = canvas;
                canvas.GraphicList.Add(g);
            }
        }
    }

    // ----- pointers -----

    private void ProcessPointers()
    {
        _frame++;
        if (_input.MousePresent)
        {
            ProcessPointer(PointerEventData.MousePointerId, _input.MousePosition, _input.GetMouseButton(0), hovers: true);
        }

        for (var i = 0; i < _input.TouchCount; i++)
        {
            var touch = _input.GetTouch(i);
            ProcessPointer(touch.FingerId, touch.Position, touch.Phase != TouchPhase.Ended, hovers: false);
        }

        // A pointer that vanished without a release (mouse unplugged, touch lost) is released where it was.
        for (var i = 0; i < _pointers.Count; i++)
        {
            var p = _pointers[i];
            if (p.LastSeenFrame != _frame && (p.pressed || p.pointerEnter is not null))
            {
                p.LastSeenFrame = _frame;
                p.delta = Vector2.Zero;
                if (p.pressed)
                {
                    Release(p, Raycast(p.position)?.SceneObject);
                }

                EnterExit(p, null);
            }
        }

        ForgetIdleFingers();
    }

    /// <summary>
    /// Touch screens number fingers ever higher on some systems; records of lifted fingers are
    /// dropped once there are more than a handful, so a long session does not grow the table.
    /// A new finger then costs one record, which is made at its press, not every frame.
    /// </summary>
    private void ForgetIdleFingers()
    {
        if (_pointers.Count <= MaxIdleRecords)
        {
            return;
        }

        for (var i = _pointers.Count - 1; i >= 0; i--)
        {
            var p = _pointers[i];
            if (p.pointerId != PointerEventData.MousePointerId && !p.pressed && p.pointerEnter is null && p.LastSeenFrame != _frame)
            {
                _pointers.RemoveAt(i);
                _pointersById.Remove(p.pointerId);
            }
        }
    }

    private PointerEventData GetPointer(int id, Vector2 position)
    {
        if (_pointersById.TryGetValue(id, out var data))
        {
            return data;
        }

        data = new PointerEventData(id) { position = position };
        _pointersById.Add(id, data);
        _pointers.Add(data);
        return data;
    }

    private void ProcessPointer(int id, Vector2 position, bool down, bool hovers)
    {
        var data = GetPointer(id, position);
        data.LastSeenFrame = _frame;
        data.delta = position - data.position;
        data.position = position;
        var hit = Raycast(position);
        data.pointerCurrentRaycast = hit;
        var hitObject = hit?.SceneObject;

        if (down)
        {
            var pressedNow = !data.pressed;
            EnterExit(data, hitObject);
            if (pressedNow)
            {
                Press(data, hit);
            }

            Drag(data);
        }
        else
        {
            if (data.pressed)
            {
                Release(data, hitObject);
            }

            EnterExit(data, hovers ? hitObject : null);
        }
    }

    private void Press(PointerEventData data, Graphic? hit)
    {
        var hitObject = hit?.SceneObject;
        _pointerPressedThisFrame = true;
        data.pressed = true;
        data.eligibleForClick = true;
        data.dragging = false;
        data.useDragThreshold = true;
        data.delta = Vector2.Zero;
        data.pressPosition = data.position;
        data.pointerPressRaycast = hit;
        data.rawPointerPress = hitObject;

        var pressHandler = FindHandler<IPointerDownHandler>(hitObject);
        Execute(pressHandler, data, s_down);

        // An element that only clicks still takes the press, so that its click can follow.
        data.pointerPress = pressHandler ?? FindHandler<IPointerClickHandler>(hitObject);
        data.pointerDrag = FindHandler<IDragHandler>(hitObject);
        Execute(data.pointerDrag, data, s_potentialDrag);
    }

    private void Drag(PointerEventData data)
    {
        if (data.pointerDrag is null || !data.IsPointerMoving())
        {
            return;
        }

        if (!data.dragging && ShouldStartDrag(data))
        {
            Execute(data.pointerDrag, data, s_beginDrag);
            data.dragging = true;
        }

        if (!data.dragging)
        {
            return;
        }

        if (data.pointerPress is not null && !ReferenceEquals(data.pointerPress, data.pointerDrag))
        {
            // Dragging something else (a list under a button) cancels the button's press.
            Execute(data.pointerPress, data, s_up);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }

        Execute(data.pointerDrag, data, s_drag);
    }

    private bool ShouldStartDrag(PointerEventData data)
    {
        if (!data.useDragThreshold)
        {
            return true;
        }

        var threshold = DragThreshold;
        return (data.position - data.pressPosition).LengthSquared() >= threshold * threshold;
    }

    private static void Release(PointerEventData data, SceneObject? hitObject)
    {
        Execute(data.pointerPress, data, s_up);
        var clickHandler = FindHandler<IPointerClickHandler>(hitObject);
        if (data.eligibleForClick && data.pointerPress is not null && ReferenceEquals(data.pointerPress, clickHandler))
        {
            Execute(data.pointerPress, data, s_click);
        }

        if (data.dragging)
        {
            Execute(data.pointerDrag, data, s_endDrag);
        }

        ResetPress(data);
    }

    private static void ResetPress(PointerEventData data)
    {
        data.pressed = false;
        data.eligibleForClick = false;
        data.dragging = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        data.pointerPressRaycast = null;
    }

    private static void EnterExit(PointerEventData data, SceneObject? target)
    {
        var old = data.pointerEnter;
        if (ReferenceEquals(old, target))
        {
            return;
        }

        data.pointerEnter = target;

        // Objects that contain both the old and the new one are neither left nor entered.
        var common = CommonAncestor(old, target);
        for (var o = old; o is not null && !ReferenceEquals(o, common); o = o.Parent)
        {
            Execute(o, data, s_exit);
        }

        for (var o = target; o is not null && !ReferenceEquals(o, common); o = o.Parent)
        {
            Execute(o, data, s_enter);
        }
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }

        for (var o = a; o is not null; o = o.Parent)
        {
            if (b.IsChildOf(o))
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>The nearest object from <paramref name="start"/> up its parents with a live handler of T.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? start)
        where T : class, IEventSystemHandler
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            if (!o.ActiveInHierarchy)
            {
                continue;
            }

            var components = o.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return o;
                }
            }
        }

        return null;
    }

    private static void Execute<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        if (target is null || !target.ActiveInHierarchy)
        {
            return;
        }

        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            // Checked at each call: an earlier handler may have hidden the object or this component.
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                call(handler, data);
            }
        }
    }
}
