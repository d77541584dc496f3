namespace Archipel.Tool;

/// <summary>
/// What the autoplay command was asked for: hours to play, seed, the file to save, the content,
/// the pace, whether to trace, and sessions of some minutes with hours away between them (none: one sitting).
/// </summary>
public sealed record AutoplayRequest(double Hours, int Seed, string OutFile, string ContentFolder, double Pace, bool Trace, double SessionMinutes = 0, double AwayHours = 0);
