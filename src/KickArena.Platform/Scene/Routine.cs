using System.Collections;

namespace KickArena.Platform.Scene;

/// <summary>
/// A running routine: an iterator that the engine steps once per frame, after Update. Yield
/// <c>null</c> to wait for the next frame, a <see cref="WaitForSeconds"/> for game time, a
/// <see cref="WaitForSecondsUnscaled"/> for real time, or another iterator to run it to its end first.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(IEnumerator root, Component? owner)
    {
        _stack.Push(root);
        Owner = owner;
    }

    /// <summary>The component that started it, or none for an engine routine.</summary>
    public Component? Owner { get; }

    /// <summary>True once it has run to its end or been stopped.</summary>
    public bool IsDone { get; internal set; }

    internal double WaitUntilGame { get; set; } = double.NegativeInfinity;

    internal double WaitUntilUnscaled { get; set; } = double.NegativeInfinity;

    internal int WaitFrame { get; set; }

    /// <summary>Advances to the next yield; false when finished.</summary>
    internal bool Step(Core.Time time)
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    WaitFrame = time.FrameCount + 1;
                    return true;
                case WaitForSeconds w:
                    WaitUntilGame = time.GameTimeAsDouble + w.Seconds;
                    return true;
                case WaitForSecondsUnscaled w:
                    WaitUntilUnscaled = time.UnscaledTime + w.Seconds;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    WaitFrame = time.FrameCount + 1;
                    return true;
            }
        }

        return false;
    }

    internal bool IsWaiting(Core.Time time) =>
        time.FrameCount < WaitFrame || time.GameTimeAsDouble < WaitUntilGame || time.UnscaledTime < WaitUntilUnscaled;

    internal void ClearWaits()
    {
        WaitFrame = 0;
        WaitUntilGame = double.NegativeInfinity;
        WaitUntilUnscaled = double.NegativeInfinity;
    }
}
