using Archipel.Foundation;

namespace Archipel.Production;

/// <summary>A one-shot sound a component asked for; the audio layer plays it.</summary>
public sealed record SoundCue(string Sound, WorldPoint Position, float Pitch, float Delay, string Group = "SFX");
