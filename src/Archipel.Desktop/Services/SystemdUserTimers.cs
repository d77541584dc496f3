using System.Globalization;

namespace Archipel.Desktop.Services;

/// <summary>
/// Notifications that appear after the game has closed: each is a transient timer of the user's
/// service manager (<c>systemd-run --user --on-calendar</c>) that shows it at its time through the
/// session's notification service. The title and text travel as the unit's environment and reach
/// the notification as whole arguments; the command itself is fixed, so no text of the game is
/// ever read as a command. Every unit is named with <see cref="UNIT_PREFIX"/>, so withdrawing
/// stops exactly the game's own units and nothing else.
/// </summary>
public sealed class SystemdUserTimers
{
    public const string UNIT_PREFIX = "archipel-notification-";

    /// <summary>What the unit's fixed command line names the texts by.</summary>
    public const string TITLE_VARIABLE = "ARCHIPEL_TITLE";

    public const string TEXT_VARIABLE = "ARCHIPEL_TEXT";

    public const string ICON_VARIABLE = "ARCHIPEL_ICON";

    private readonly HelperPrograms programs;
    private bool? available;

    public SystemdUserTimers(HelperPrograms programs)
    {
        this.programs = programs;
    }

    /// <summary>True when a user service manager answers; asked once.</summary>
    public bool IsAvailable => available ??= programs.Run("systemctl", ["--user", "show-environment"]) == 0;

    /// <summary>
    /// The arguments of <c>systemd-run</c> for one notification at <paramref name="fireTimeUtc"/>; its
    /// urgency is 0 (low) or 1 (normal).
    /// </summary>
    public static IReadOnlyList<string> ScheduleArguments(string unitName, DateTime fireTimeUtc, string title, string text, string icon, byte urgency) =>
    [
        "--user",
        "--quiet",
        "--collect",
        "--unit=" + unitName,
        "--description=Archipel notification",
        "--on-calendar=" + fireTimeUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC",
        "--timer-property=AccuracySec=1s",
        "--timer-property=RemainAfterElapse=no",
        "--setenv=" + TITLE_VARIABLE + "=" + title,
        "--setenv=" + TEXT_VARIABLE + "=" + text,
        "--setenv=" + ICON_VARIABLE + "=" + icon,
        "--",
        "busctl",
        "--user",
        "--",
        "call",
        FreedesktopNotifier.SERVICE,
        FreedesktopNotifier.OBJECT_PATH,
        FreedesktopNotifier.SERVICE,
        "Notify",
        "susssasa{sv}i",
        FreedesktopNotifier.APP_NAME,
        "0",
        "${" + ICON_VARIABLE + "}",
        "${" + TITLE_VARIABLE + "}",
        "${" + TEXT_VARIABLE + "}",
        "0",
        "1",
        "urgency",
        "y",
        urgency.ToString(CultureInfo.InvariantCulture),
        "-1",
    ];

    /// <summary>A unit name of the game's own, unique to this notification.</summary>
    public static string NewUnitName() => UNIT_PREFIX + Guid.NewGuid().ToString("N")[..12];

    /// <summary>Schedules one notification; false when the service manager refused it.</summary>
    public bool Schedule(DateTime fireTimeUtc, string title, string text, string icon, byte urgency) =>
        programs.Run("systemd-run", ScheduleArguments(NewUnitName(), fireTimeUtc, title, text, icon, urgency)) == 0;

    /// <summary>Stops every timer of the game's, and only those.</summary>
    public bool CancelAll() => programs.Run("systemctl", ["--user", "stop", "--", UNIT_PREFIX + "*.timer"]) == 0;
}
