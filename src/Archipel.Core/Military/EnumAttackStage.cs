namespace Archipel.Military;

/// <summary>The three strike stages of a battle round, in the order they run.</summary>
public enum EnumAttackStage
{
    FirstStrike = 0,
    NormalStrike = 1,
    LastStrike = 2,
}
