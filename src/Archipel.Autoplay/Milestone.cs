namespace Archipel.Autoplay;

/// <summary>A moment of an autoplayed game: its tick, and the seconds the player had played online by then.</summary>
public readonly record struct Milestone(int Tick, double PlayedSeconds);
