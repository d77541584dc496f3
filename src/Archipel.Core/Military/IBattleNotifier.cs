namespace Archipel.Military;

/// <summary>
/// Where the battle manager announces the end of a siege: a local notification at the siege's end
/// on the battle channel. The composition hands one over where the game has notifications.
/// </summary>
public interface IBattleNotifier
{
    /// <summary>Schedules the announcement for <paramref name="fireTimeUtc"/>; returns its identifier, or none when nothing was scheduled.</summary>
    string? Prepare(string title, string text, DateTime fireTimeUtc);

    /// <summary>Withdraws the announcement with <paramref name="uid"/>; one already shown or unknown is ignored.</summary>
    void Withdraw(string uid);
}
