namespace Archipel.Tool;

/// <summary>What the soak command was asked for: days, seed, the data folder, and each day's session and time away.</summary>
public sealed record SoakRequest(int Days, int Seed, string DataFolder, double SessionMinutes, string ContentFolder);
