namespace Valdry.Tuning;

/// <summary>A tuning file that cannot be played: its message names the file, the field and what it accepts.</summary>
public sealed class TuningFileException(string message) : Exception(message);
