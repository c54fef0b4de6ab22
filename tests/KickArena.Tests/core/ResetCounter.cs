using KickArena.Core;
using KickArena.Platform.Scene;

namespace KickArena.Tests.Core;

/// <summary>A resettable component that records its resets in a shared log.</summary>
public sealed class ResetCounter : Component, IResettable
{
    public List<ResetCounter>? ResetLog { get; set; }

    public int Resets { get; private set; }

    public void ResetSettings()
    {
        Resets++;
        ResetLog?.Add(this);
    }
}
