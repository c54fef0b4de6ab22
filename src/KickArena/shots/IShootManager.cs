namespace KickArena.Shots;

/// <summary>What the game flow needs of the shots: taking every flying shot away when a level is reset.</summary>
public interface IShootManager
{
    /// <summary>Removes every flying shot.</summary>
    void ClearAll();
}
