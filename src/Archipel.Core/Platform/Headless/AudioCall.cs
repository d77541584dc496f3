namespace Archipel.Platform.Headless;

/// <summary>One call made to <see cref="SilentAudio"/>, as tests read it back.</summary>
public sealed record AudioCall(string Operation, string Target, string Clip = "", float Value = 0f);
