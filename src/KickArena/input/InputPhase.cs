using KickArena.Platform.Core;
using KickArena.Platform.Input;
using KickArena.Platform.UI;

namespace KickArena.Input;

/// <summary>
/// The game's turn in the frame's input phase, right after the UI has sent the pointer events:
/// input sources that poll (the keyboard and gamepad, a replay) raise their values here, and
/// then observers (a recording) see every channel as the frame's gameplay will. Nothing that
/// reads the channels has run yet in the frame, so the values a recording takes here are
/// exactly the ones the run acted on. The phase also tells when the window loses the focus:
/// a control held then may never hear its release, so the input managers put theirs to rest.
/// </summary>
public sealed class InputPhase : EngineModule
{
    /// <summary>Just after the UI's pointer events.</summary>
    public const int ModuleOrder = UiSystem.ModuleOrder + 10;

    private readonly List<IInputPhaseHandler> _sources = new();
    private readonly List<IInputPhaseHandler> _observers = new();
    private bool _hadFocus = true;

    public override int Order => ModuleOrder;

    /// <summary>Raised in the input phase of the frame in which the window loses the focus (or is minimised), before the sources run.</summary>
    public event Action? FocusLost;

    /// <summary>Adds a source of input values; sources run first, in the order added.</summary>
    public void AddSource(IInputPhaseHandler source) => Add(_sources, source);

    public void RemoveSource(IInputPhaseHandler source) => _sources.Remove(source);

    /// <summary>Adds an observer of the channels; observers run after every source.</summary>
    public void AddObserver(IInputPhaseHandler observer) => Add(_observers, observer);

    public void RemoveObserver(IInputPhaseHandler observer) => _observers.Remove(observer);

    protected override void OnInput()
    {
        var focus = Engine.Screen.HasFocus;
        var lost = _hadFocus && !focus;
        _hadFocus = focus;
        if (lost)
        {
            FocusLost?.Invoke();
        }

        // A frame held by a hit-stop runs no game: its input waits for the next frame that does,
        // so that the run after the hold is the one it would have been.
        if (Engine.Time.FrameHeld)
        {
            return;
        }

        Run(_sources);
        Run(_observers);
    }

    private static void Add(List<IInputPhaseHandler> list, IInputPhaseHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!list.Contains(handler))
        {
            list.Add(handler);
        }
    }

    private static void Run(List<IInputPhaseHandler> list)
    {
        // A handler may take itself out during its turn (its object is disabled by what it raised).
        for (var i = 0; i < list.Count; i++)
        {
            var handler = list[i];
            handler.ProcessingInput();
            if (i < list.Count && !ReferenceEquals(list[i], handler))
            {
                i--;
            }
        }
    }
}
