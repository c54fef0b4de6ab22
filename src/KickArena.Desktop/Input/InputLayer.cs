using KickArena.Desktop.Layers;
using KickArena.Platform.Input;

namespace KickArena.Desktop.Input;

/// <summary>
/// Connects the window's devices to the engine. Without a window there are no devices: the
/// screen then keeps the size the command line asked for, so layouts match a windowed run.
/// </summary>
public sealed class InputLayer : DesktopLayer
{
    protected override void Attach()
    {
        var input = App.Engine.Input;
        if (App.HasWindow)
        {
            if (MouseButtonLatch.Install() is { } reason)
            {
                App.Engine.Log.Info($"a click pressed and released within one frame may be missed: {reason}");
            }

            input.SetBackend(new RaylibInputBackend());
        }
        else
        {
            input.SetScreen(App.Options.Width, App.Options.Height);
        }
    }
}
