namespace Archipel.Tool;

/// <summary>What the autoplay command was asked for: game hours, seed, the file to save, the content, the pace and whether to trace.</summary>
public sealed record AutoplayRequest(double Hours, int Seed, string OutFile, string ContentFolder, double Pace, bool Trace);
