using KickArena.Desktop.Layers;
using KickArena.Platform.Input;

namespace KickArena.Desktop.Input;

/// <summary>
/// Connects the window's devices to the engine. Without a window there are no devices: the
/// screen then keeps the size the command line asked for, so layouts match a windowed run.
/// </summary>
public sealed class InputLayer : DesktopLayer
{
    // The click latch's functions are looked for in Raylib's library, read from disk, on a thread
    // of their own: the first picture does not wait for that, and no frame allocates for it. The
    // latch goes in at the first tick after the search ends; until then the buttons read as Raylib
    // keeps them, which loses only a click pressed and released within one frame.
    private Thread? _latchSearch;
    private string? _latchReason;
    private nint _currentContext;
    private nint _setCallback;

    protected override void Attach()
    {
        var input = App.Engine.Input;
        if (App.HasWindow)
        {
            input.SetBackend(new RaylibInputBackend());
            _latchSearch = new Thread(() => _latchReason = MouseButtonLatch.Locate(out _currentContext, out _setCallback))
            {
                IsBackground = true,
                Name = "click latch search",
            };
            _latchSearch.Start();
        }
        else
        {
            input.SetScreen(App.Options.Width, App.Options.Height);
        }
    }

    public override void BeforeTick(float realDelta)
    {
        if (_latchSearch is not { IsAlive: false } search)
        {
            return;
        }

        // Finished: Join makes the search's results visible here (it returns at once).
        search.Join();
        _latchSearch = null;
        if ((_latchReason ?? MouseButtonLatch.Install(_currentContext, _setCallback)) is { } reason)
        {
            App.Engine.Log.Info($"a click pressed and released within one frame may be missed: {reason}");
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // A run over before the search ended leaves no thread reading behind it.
            _latchSearch?.Join();
            _latchSearch = null;
        }
    }
}
