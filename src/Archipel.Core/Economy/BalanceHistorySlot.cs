namespace Archipel.Economy;

/// <summary>
/// One slot of a storage item's balance history: the balance after the slot's last change and the
/// sums of its deposits (positive) and withdrawals (zero or negative).
/// </summary>
public readonly record struct BalanceHistorySlot(int Balance, int Incoming, int Outgoing);
