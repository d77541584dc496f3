namespace Archipel.Autoplay;

/// <summary>A voyage the autoplayer sent: when, which ship, from and to which island (by name), and the cargo aboard as text.</summary>
public sealed record Voyage(Milestone Departed, string Ship, string From, string To, string Cargo);
