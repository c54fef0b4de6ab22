namespace KickArena.Input;

/// <summary>A part of the game that takes its turn in the input phase (see <see cref="InputPhase"/>).</summary>
public interface IInputPhaseHandler
{
    /// <summary>This frame's turn, after the pointer events and before any fixed step or Update.</summary>
    void ProcessingInput();
}
