namespace KickArena.Platform.Audio;

/// <summary>One note of a sequence.</summary>
/// <param name="StartBeat">When it starts, in beats from the start of the sequence.</param>
/// <param name="LengthBeats">How long it sounds, in beats.</param>
/// <param name="MidiNote">Pitch as a MIDI note number (69 = A4 = 440 Hz).</param>
/// <param name="Velocity">Level factor, 0..1.</param>
public readonly record struct Note(double StartBeat, double LengthBeats, int MidiNote, float Velocity = 1f);
