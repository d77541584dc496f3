namespace Archipel.Autoplay;

/// <summary>
/// What a battle is expected to give, fought on average strikes: whether the attack wins, the
/// share of the attackers expected to come home, and the rounds it takes.
/// </summary>
public readonly record struct BattleOutlook(bool Wins, double AttackersLeft, int Rounds);
