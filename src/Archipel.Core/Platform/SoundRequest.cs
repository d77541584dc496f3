using System.Numerics;

namespace Archipel.Platform;

/// <summary>
/// One one-shot sound as the device should play it. <see cref="Volume"/> already holds the
/// distance falloff of a positional sound; <see cref="Position"/>, in world units, is null for a
/// flat sound.
/// </summary>
public readonly record struct SoundRequest(string Clip, string Channel, float Volume, float Pitch, Vector2? Position);
