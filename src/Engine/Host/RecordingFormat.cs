namespace NitroLane.Engine;

/// <summary>
/// Whose recordings an <see cref="InputRecording"/> reads and writes: the first line of every file
/// (<paramref name="Header"/>, which also carries the format's version) and the program's name that a refusal
/// of somebody else's file gives (<paramref name="ProgramName"/>). The game registers its own.
/// </summary>
public sealed record RecordingFormat(string Header, string ProgramName);
