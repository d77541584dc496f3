namespace Archipel.Tool;

/// <summary>One damaged copy of a save: what was done to it, its bytes, and whether a sound game must refuse or repair it.</summary>
public sealed record DamagedSave(string Name, byte[] Bytes, bool MustNotLoadAsIs);
