namespace KickArena.Core;

/// <summary>A pooled component that puts itself back to its initial state each time its clone is handed out.</summary>
public interface IResettable
{
    void ResetSettings();
}
