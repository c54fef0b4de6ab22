namespace KickArena.Platform.UI;

/// <summary>Marks a component that receives pointer events from the UI.</summary>
#pragma warning disable CA1040 // The marker lets handlers be found whatever events they take.
public interface IEventSystemHandler
#pragma warning restore CA1040
{
}
