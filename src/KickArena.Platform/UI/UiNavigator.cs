using System.Numerics;
using KickArena.Platform.Input;

namespace KickArena.Platform.UI;

/// <summary>
/// Keyboard and gamepad reach for the controls: the arrows, the d-pad or a flick of the left
/// stick move the focus to the nearest control in their direction (or, on a focused horizontal
/// slider, move its value); Tab and Shift+Tab step through the controls in reading order, round
/// and round; Enter or the pad's A presses the focused button, or the screen's main button when
/// nothing has the focus. With nothing focused, the main button (or the top left control) counts
/// as the place the focus stands, so the first press already moves it. Only the controls of the
/// top-most canvas that takes input and holds any are in reach, so a menu drawn over another
/// keeps the focus to itself. A press of a pointer drops the focus (the ring is for keys and pads).
/// </summary>
internal sealed class UiNavigator
{
    /// <summary>Share of a slider's range one arrow press moves.</summary>
    public const float SliderStep = 0.1f;

    /// <summary>How far the left stick must lean for a step of the focus; it must come back inside <see cref="StickRelease"/> before the next.</summary>
    public const float StickPress = 0.6f;

    /// <summary>How far back the stick must come before it can step again.</summary>
    public const float StickRelease = 0.3f;

    // How much a sideways offset counts against a control, beside the distance along the arrow.
    private const float SidewaysWeight = 2f;

    private bool _stickLeaning;

    private readonly List<Selectable> _registered = new();
    private readonly List<Selectable> _inReach = new();

    public Selectable? Selected { get; private set; }

    public void Register(Selectable selectable) => _registered.Add(selectable);

    public void Unregister(Selectable selectable)
    {
        _registered.Remove(selectable);
        if (ReferenceEquals(Selected, selectable))
        {
            Selected = null;
        }
    }

    public void Select(Selectable? selectable) => Selected = selectable;

    /// <summary>The controls in reach this frame (for tests and the focus ring).</summary>
    public IReadOnlyList<Selectable> InReach => _inReach;

    public void Process(InputService input, bool pointerPressed)
    {
        CollectInReach();
        if (pointerPressed || (Selected is not null && !_inReach.Contains(Selected)))
        {
            Selected = null;
        }

        if (_inReach.Count == 0)
        {
            return;
        }

        var direction = ReadDirection(input);
        if (direction == Vector2.Zero)
        {
            direction = ReadStick(input);
        }

        if (direction != Vector2.Zero)
        {
            Move(direction);
        }

        if (input.GetKeyDown(Key.Tab))
        {
            Cycle(backwards: input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
        }

        if (input.GetKeyDown(Key.Enter) || input.GetGamepadButtonDown(GamepadButton.South))
        {
            Submit();
        }
    }

    private static Vector2 ReadDirection(InputService input)
    {
        if (input.GetKeyDown(Key.UpArrow) || input.GetGamepadButtonDown(GamepadButton.DpadUp))
        {
            return Vector2.UnitY;
        }

        if (input.GetKeyDown(Key.DownArrow) || input.GetGamepadButtonDown(GamepadButton.DpadDown))
        {
            return -Vector2.UnitY;
        }

        if (input.GetKeyDown(Key.LeftArrow) || input.GetGamepadButtonDown(GamepadButton.DpadLeft))
        {
            return -Vector2.UnitX;
        }

        if (input.GetKeyDown(Key.RightArrow) || input.GetGamepadButtonDown(GamepadButton.DpadRight))
        {
            return Vector2.UnitX;
        }

        return Vector2.Zero;
    }

    /// <summary>A flick of the left stick: one step when it leans past <see cref="StickPress"/>, then nothing until it comes back.</summary>
    private Vector2 ReadStick(InputService input)
    {
        var stick = new Vector2(input.GetGamepadAxis(GamepadAxis.LeftStickX), input.GetGamepadAxis(GamepadAxis.LeftStickY));
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y))
        {
            return Vector2.Zero;
        }

        var lean = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        if (_stickLeaning)
        {
            _stickLeaning = lean > StickRelease;
            return Vector2.Zero;
        }

        if (lean < StickPress)
        {
            return Vector2.Zero;
        }

        _stickLeaning = true;
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y)
            ? new Vector2(MathF.Sign(stick.X), 0f)
            : new Vector2(0f, MathF.Sign(stick.Y));
    }

    private void CollectInReach()
    {
        _inReach.Clear();
        Canvas? top = null;
        for (var i = 0; i < _registered.Count; i++)
        {
            var s = _registered[i];
            if (!s.navigable || !s.IsInteractable() || FindCanvas(s) is not { TakesInput: true } canvas)
            {
                continue;
            }

            if (top is null || Above(canvas, top))
            {
                top = canvas;
                _inReach.Clear();
            }

            if (ReferenceEquals(canvas, top))
            {
                _inReach.Add(s);
            }
        }
    }

    private static bool Above(Canvas a, Canvas b) =>
        a.sortingOrder > b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.RegistrationIndex > b.RegistrationIndex);

    private static Canvas? FindCanvas(Selectable s)
    {
        for (var o = s.SceneObject; o is not null; o = o.Parent)
        {
            var canvas = o.GetComponent<Canvas>();
            if (canvas is not null && canvas.IsActiveAndEnabled)
            {
                return canvas;
            }
        }

        return null;
    }

    private void Move(Vector2 direction)
    {
        if (Selected is null)
        {
            // Enter would press the main button: the arrows start from there, and move at once
            // (a first press that only showed the ring would leave Down + Enter pressing the top button).
            var start = DefaultInReach() ?? TopLeftInReach();
            if (start is not null)
            {
                Selected = Neighbour(start, direction) ?? start;
            }

            return;
        }

        if (Selected is Slider slider && SlidesAlong(slider, direction, out var sign))
        {
            var range = slider.wholeNumbers ? 1f / MathF.Max(1f, MathF.Abs(slider.maxValue - slider.minValue)) : SliderStep;
            slider.normalizedValue += sign * range;
            return;
        }

        if (Neighbour(Selected, direction) is { } next)
        {
            Selected = next;
        }
    }

    /// <summary>The control nearest to <paramref name="origin"/> in <paramref name="direction"/>, sideways offsets counting double; none when nothing lies that way.</summary>
    private Selectable? Neighbour(Selectable origin, Vector2 direction)
    {
        var from = origin.rectTransform.worldRect.center;
        Selectable? best = null;
        var bestScore = float.PositiveInfinity;
        for (var i = 0; i < _inReach.Count; i++)
        {
            var candidate = _inReach[i];
            if (ReferenceEquals(candidate, origin))
            {
                continue;
            }

            var offset = candidate.rectTransform.worldRect.center - from;
            var along = Vector2.Dot(offset, direction);
            if (!(along > 0.5f))
            {
                continue;
            }

            var sideways = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            var score = along + (SidewaysWeight * sideways);
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        return best;
    }

    /// <summary>
    /// Tab: the next control in reading order (rows from the top, each from the left), after the
    /// last the first; Shift+Tab the other way. With nothing focused it steps from the main
    /// button, or starts at the first (or the last) control when there is none.
    /// </summary>
    private void Cycle(bool backwards)
    {
        var from = Selected is not null ? _inReach.IndexOf(Selected) : -1;
        if (from < 0 && DefaultInReach() is { } main)
        {
            from = _inReach.IndexOf(main);
        }

        // The nearest control after the current one in reading order, and the first of all for
        // the wrap (backwards: the nearest before it, and the last of all). No list is sorted.
        var step = -1;
        var wrap = -1;
        for (var i = 0; i < _inReach.Count; i++)
        {
            if (i == from)
            {
                continue;
            }

            if (wrap < 0 || (ReadingOrder(i, wrap) < 0) != backwards)
            {
                wrap = i;
            }

            var beyond = from < 0 || (ReadingOrder(i, from) > 0) != backwards;
            if (beyond && (step < 0 || (ReadingOrder(i, step) < 0) != backwards))
            {
                step = i;
            }
        }

        // A single control: Tab stays on it.
        var target = step >= 0 ? step : wrap >= 0 ? wrap : from;
        if (target >= 0)
        {
            Selected = _inReach[target];
        }
    }

    /// <summary>Negative when control <paramref name="a"/> comes before <paramref name="b"/> in reading order, positive after (never 0 for two controls).</summary>
    private int ReadingOrder(int a, int b)
    {
        var pa = _inReach[a].rectTransform.worldRect.center;
        var pb = _inReach[b].rectTransform.worldRect.center;
        if (MathF.Abs(pa.Y - pb.Y) > 0.5f)
        {
            // Screen y points up: the higher row comes first.
            return pa.Y > pb.Y ? -1 : 1;
        }

        if (MathF.Abs(pa.X - pb.X) > 0.5f)
        {
            return pa.X < pb.X ? -1 : 1;
        }

        return a.CompareTo(b);
    }

    private static bool SlidesAlong(Slider slider, Vector2 direction, out float sign)
    {
        var horizontal = slider.direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        sign = 0f;
        if (!horizontal || direction.X == 0f)
        {
            return false;
        }

        sign = direction.X * (slider.direction == SliderDirection.RightToLeft ? -1f : 1f);
        return true;
    }

    private void Submit()
    {
        var target = Selected ?? DefaultInReach();
        if (target is Button button && button.IsInteractable())
        {
            Selected = button;
            button.onClick.Invoke();
        }
    }

    private Selectable? DefaultInReach()
    {
        for (var i = 0; i < _inReach.Count; i++)
        {
            if (_inReach[i].isDefault)
            {
                return _inReach[i];
            }
        }

        return null;
    }

    private Selectable? TopLeftInReach()
    {
        Selectable? best = null;
        var bestAt = Vector2.Zero;
        for (var i = 0; i < _inReach.Count; i++)
        {
            var at = _inReach[i].rectTransform.worldRect.center;
            if (best is null || at.Y > bestAt.Y + 0.5f || (MathF.Abs(at.Y - bestAt.Y) <= 0.5f && at.X < bestAt.X))
            {
                best = _inReach[i];
                bestAt = at;
            }
        }

        return best;
    }
}
