namespace Archipel.Ui;

/// <summary>One authored pair of a game value and the sprite reference drawn for it.</summary>
public readonly record struct SpriteMapping<TKey>(TKey Key, string Sprite)
    where TKey : struct, Enum;
