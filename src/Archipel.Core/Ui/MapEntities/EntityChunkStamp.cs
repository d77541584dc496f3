namespace Archipel.Ui.MapEntities;

/// <summary>
/// What a block of fields shows at rest, as two numbers that change with it: <see cref="Layout"/>
/// for what stands there and how (a cached picture that missed it would be wrong), <see cref="Growth"/>
/// for how far its spots have grown (a picture may lag a moment behind).
/// </summary>
public readonly record struct EntityChunkStamp(long Layout, long Growth);
