/*
 * Plays a new game without a window until a requested number of game hours has been played, saves
 * it and prints a plain text report of how it went. Run hands ScratchGame.MakeAndSave a callback
 * that does the playing, and that callback returns a second one that writes the report. Summarise
 * leads the report and passes the host's islands and the player's records on to Describe, Fleet
 * and War, while Minutes, Units and Balances turn values into text. The game clock, the global
 * storage and the ship list are read from static members, so the report describes whichever game
 * is current when it is printed.
 */
using System.Globalization;
using Archipel.Autoplay;
using Archipel.Economy;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Population;
using Archipel.Time;

namespace Archipel.Tool;

/// <summary>The autoplay command: a new game of a seed, played headlessly for some hours and saved.</summary>
public static class AutoplayTool
{
    /// <summary>Plays the request's game hours of a new game of its seed and saves it to its file.</summary>
    public static int Run(AutoplayRequest request, TextWriter output, TextWriter error)
    {
        // Checked before the game is made, so a missing argument fails at once and not inside a
        // callback after hours of play.
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // The game ends now, as if played until a moment ago: opening the file does not replay
        // the days between the clock's default start and today.
        var start = DateTime.UtcNow - TimeSpan.FromHours(request.Hours);
        // Two stages: this callback plays the game, and the one it returns prints the report.
        // Run's result is whatever MakeAndSave returns.
        return ScratchGame.MakeAndSave("autoplayed game", request.Seed, start, request.ContentFolder, request.OutFile, error, (host, log) =>
        {
            Autoplayer.UseStartingIslandOf(host, request.Seed);
            var player = new Autoplayer(host, request.Pace);
            if (request.Trace)
            {
                // Trace lines go to the same writer as the report, so they come out ahead of the
                // summary.
                player.Trace = output.WriteLine;
            }

            // The target is in played seconds, so 2 hours give 7200. Time away between sessions
            // does not count towards it.
            var target = request.Hours * 3600;
            // Less than a tick left is played out.
            while (target - player.PlayedSeconds >= 1.0 / GameTimeManager.TICKS_PER_SECOND)
            {
                // Without a session length the whole remainder is one session. Otherwise the last
                // session is cut to what is left: 1 hour in sessions of 25 minutes asks for 1500,
                // 1500 and then 600 seconds.
                var session = request.SessionMinutes > 0 ? Math.Min(request.SessionMinutes * 60, target - player.PlayedSeconds) : target - player.PlayedSeconds;
                player.Play(session);
                // Uses the same threshold as the loop, so an absence falls between two sessions
                // and not after the last one. In the example of 25 minutes that makes two
                // absences, and the game ends on play.
                if (request.SessionMinutes > 0 && target - player.PlayedSeconds >= 1.0 / GameTimeManager.TICKS_PER_SECOND)
                {
                    host.ComeBackAfter(TimeSpan.FromHours(request.AwayHours));
                }
            }

            // The callback's argument, the saved game, is not needed here; the line naming the
            // file waits for this stage.
            return _ =>
            {
                Summarise(host, player, log, output);
                output.WriteLine("Saved " + request.OutFile + ".");
            };
        });
    }

    private static void Summarise(GameHost host, Autoplayer player, MemoryLog log, TextWriter output)
    {
        // The first figure is what the player object played, the second is the game clock
        // converted from ticks. The cast to double keeps the fraction of an hour that whole-number
        // division would drop.
        output.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "Played {0:0.##} game hours ({1:0.##} with the time away) in {2} decisions.",
            player.PlayedSeconds / 3600,
            GameTimeManager.CurrentTick / (double)GameTimeManager.TICKS_PER_SECOND / 3600,
            player.Decisions));
        var islands = host.Islands.Islands;
        // Falls back to the active island when the player has no home recorded. It serves just to
        // mark one island as home, compared by reference.
        var home = player.Home ?? host.ActiveIsland;
        foreach (var island in islands)
        {
            // With a single island the heading is left out and its figures stand on their own.
            if (islands.Count > 1)
            {
                output.WriteLine("Island " + island.Name + (ReferenceEquals(island, home) ? " (home)" : "")
                    + (island.IsDiscovered ? "" : " (not discovered yet)")
                    + ", " + island.MapSize.x.ToString(CultureInfo.InvariantCulture) + " wide, grows " + string.Join(", ", island.Fertilities)
                    + (island.DepositTypes.Count == 0 ? "" : ", deposits " + string.Join(", ", island.DepositTypes.Order())) + ":");
            }

            Describe(island, output);
        }

        output.WriteLine("Population: " + islands.Sum(island => island.Population.TotalPopulation).ToString(CultureInfo.InvariantCulture));
        foreach (var tier in Enum.GetValues<EnumPopulationTier>())
        {
            // A dash stands for a milestone that was not reached. It also decides below whether
            // the tier is listed: a tier without a first house is skipped, while one with a house
            // but unmet needs still shows the dash.
            var first = player.FirstHouses.TryGetValue(tier, out var house) ? Minutes(house) : "-";
            var met = player.BasicNeedsMet.TryGetValue(tier, out var needs) ? Minutes(needs) : "-";
            if (first != "-")
            {
                output.WriteLine("  first " + tier + " house at " + first + ", basic needs met at " + met);
            }
        }

        output.WriteLine("Global storage: " + Balances(GlobalResourceManager.GlobalStorage));
        Fleet(player, output);
        // Ordinal sorting fixes the order of the names whatever the dictionary's order or the
        // machine's language, which keeps reports comparable between runs.
        output.WriteLine("Moves: " + string.Join(", ", player.Moves.OrderBy(pair => pair.Key, StringComparer.Ordinal).Select(pair => pair.Key + " " + pair.Value.ToString(CultureInfo.InvariantCulture))));
        // Filtered by the Commanders keys first, so CommanderOf is asked just for islands that
        // have an entry.
        foreach (var island in islands.Where(island => player.Commanders.ContainsKey(island)))
        {
            if (islands.Count > 1)
            {
                output.WriteLine("War on " + island.Name + ":");
            }

            War(island, player.CommanderOf(island), output);
        }

        if (player.Blockers.Count > 0)
        {
            output.WriteLine("Out of reach: " + string.Join("; ", player.Blockers));
        }

        output.WriteLine("Warnings: " + log.Messages(LogLevel.Warning).Count().ToString(CultureInfo.InvariantCulture)
            + ", errors: " + log.Messages(LogLevel.Error).Count().ToString(CultureInfo.InvariantCulture));
    }

    // The ships, where they are and what they carry; the searches and voyages sent and what they delivered.
    private static void Fleet(Autoplayer player, TextWriter output)
    {
        var navigator = player.Navigator;
        var ships = Shipping.ShipManager.Require.Ships;
        // Milestones that never happened are null, fail the pattern and add nothing to the line.
        output.WriteLine("Ships: " + ships.Count.ToString(CultureInfo.InvariantCulture)
            + (navigator.FirstOrder is { } ordered ? ", first ordered at " + Minutes(ordered) : "")
            + (navigator.FirstLaunch is { } launched ? ", launched at " + Minutes(launched) : ""));
        foreach (var ship in ships)
        {
            // Slots without a resource are dropped, so an empty hold gives an empty string, which
            // is printed below as "nothing".
            var cargo = string.Join(", ", ship.Slots.Where(slot => slot.ContainsResource()).Select(slot => slot.Balance.ToString(CultureInfo.InvariantCulture) + " " + slot.Resource));
            // For a ship under way, Island is its destination. ArrivesIn is divided by 60 and
            // shown in whole minutes, so a ship a few seconds out reads 0 min.
            output.WriteLine("  " + ship.Name + " (" + ship.Data.Type + ", " + ship.Data.StorageSlots.ToString(CultureInfo.InvariantCulture) + " x "
                + ship.Data.StorageSize.ToString(CultureInfo.InvariantCulture) + ") "
                + (ship.HasArrived ? "at " + ship.Island.Name : "bound for " + ship.Island.ShownName + ", arrives in " + (ship.ArrivesIn / 60).ToString("0", CultureInfo.InvariantCulture) + " min")
                + ", carrying " + (cargo.Length == 0 ? "nothing" : cargo));
        }

        if (navigator.FirstSearch is { } searched)
        {
            output.WriteLine("First island search sent at " + Minutes(searched));
        }

        foreach (var (island, seen) in navigator.Discoveries)
        {
            output.WriteLine("  " + island.Name + " discovered at " + Minutes(seen)
                + (player.Settled.TryGetValue(island, out var settled) ? ", settled at " + Minutes(settled) : ""));
        }

        if (navigator.FirstHomecoming is { } homecoming)
        {
            output.WriteLine("First goods from abroad unloaded at home at " + Minutes(homecoming));
        }

        output.WriteLine("Voyages: " + navigator.Voyages.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var voyage in navigator.Voyages)
        {
            output.WriteLine("  " + Minutes(voyage.Departed) + ": " + voyage.Ship + " from " + voyage.From + " to " + voyage.To
                + " with " + (voyage.Cargo.Length == 0 ? "nothing" : voyage.Cargo));
        }

        output.WriteLine("Fleet moves: " + (navigator.Moves.Count == 0 ? "none"
            : string.Join(", ", navigator.Moves.OrderBy(pair => pair.Key, StringComparer.Ordinal).Select(pair => pair.Key + " " + pair.Value.ToString(CultureInfo.InvariantCulture)))));
        output.WriteLine("Delivered: " + (navigator.Delivered.Count == 0 ? "nothing"
            : string.Join(", ", navigator.Delivered.OrderBy(pair => pair.Key, StringComparer.Ordinal).Select(pair => pair.Value.ToString(CultureInfo.InvariantCulture) + " " + pair.Key))));
    }

    // The island's people, buildings and storage.
    private static void Describe(World.Island island, TextWriter output)
    {
        // Tiers without houses are left out. Satisfaction is a fraction, so 0.85 is printed as
        // 85%.
        foreach (var tier in island.Population.PopulationTiers.Where(tier => tier.HouseCount > 0))
        {
            output.WriteLine(string.Format(
                CultureInfo.InvariantCulture,
                "  {0}: {1} houses, {2}/{3} people, basic needs {4:0}%, luxury {5:0}%",
                tier.Data.Tier,
                tier.HouseCount,
                tier.CurrentPopulation,
                tier.MaxPopulation,
                (float)tier.CurrentBasicNeedsSatisfaction * 100,
                (float)tier.CurrentLuxuryNeedsSatisfaction * 100));
        }

        // Entries with a count of zero and prefabs that are not buildings are dropped before
        // sorting.
        output.WriteLine("Buildings: " + string.Join(", ", island.BuildingCounts.Where(pair => pair.Value > 0 && pair.Key.IsBuilding)
            .OrderBy(pair => pair.Key.Identifier, StringComparer.Ordinal)
            .Select(pair => pair.Key.Identifier + " " + pair.Value.ToString(CultureInfo.InvariantCulture))));
        output.WriteLine("Storage: " + Balances(island.Storage));
    }

    // Battles won and lost, the sectors taken and what stands on them now.
    private static void War(World.Island island, Commander commander, TextWriter output)
    {
        var battles = commander.Battles;
        // A battle not marked as won counts as lost; retreats come from the commander's own
        // counter.
        output.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "Battles: {0} won, {1} lost, {2} retreats; units lost {3}",
            battles.Count(battle => battle.Won),
            battles.Count(battle => !battle.Won),
            commander.Retreats,
            battles.Sum(battle => battle.UnitsLost)));
        foreach (var battle in battles)
        {
            output.WriteLine("  sector " + battle.SectorID?.ToString(CultureInfo.InvariantCulture) + " " + (battle.Won ? "won" : "lost")
                + " at " + Minutes(battle.Resolved) + ": " + Units(battle.Attackers) + " against " + Units(battle.Defenders)
                + ", " + battle.UnitsLost.ToString(CultureInfo.InvariantCulture) + " lost");
        }

        foreach (var field in island.Grid.Values.Where(field => !field.IsUnlocked))
        {
            // One pattern does the null checks: a field with no object, no camp or no battle in
            // progress is passed over. Both sides are then converted to UnitAmount so that Units
            // can print them. The start of the siege is looked up by the field's coordinate, and
            // "since" is omitted when none was recorded.
            if (field.Object?.GameComponents.OfType<Military.EnemyCamp>().FirstOrDefault() is { BattleResult: { } siege } camp)
            {
                output.WriteLine("  sector " + camp.GuardedSectorID?.ToString(CultureInfo.InvariantCulture) + " under siege"
                    + (commander.Sieges.TryGetValue(field.Coordinate, out var started) ? " since " + Minutes(started) : "")
                    + ": " + Units(siege.AttackingUnits.Select(unit => new Military.UnitAmount(unit.Type, unit.UnitCount)))
                    + " against " + Units(camp.Units.Select(stack => new Military.UnitAmount(stack.Type, stack.Count))));
            }
        }

        // The set gives the number of distinct sectors and a quick lookup for the fields below;
        // the list in brackets keeps the commander's order.
        var taken = commander.SectorsTaken.ToHashSet();
        output.WriteLine("Sectors taken: " + taken.Count.ToString(CultureInfo.InvariantCulture)
            + (taken.Count == 0 ? "" : " (" + string.Join(", ", commander.SectorsTaken.Select(id => id.ToString(CultureInfo.InvariantCulture))) + ")"));
        // Adds one per field on a taken sector, grouped by the prefab standing there. The filter
        // has already matched a non-null Object, which the later "!" relies on.
        var built = island.Grid.Values
            .Where(field => field.SectorID is { } id && taken.Contains(id) && field.Object is { Prefab.IsBuilding: true })
            .GroupBy(field => field.Object!.Prefab.Identifier, StringComparer.Ordinal)
            .OrderBy(group => group.Key, StringComparer.Ordinal)
            .Select(group => group.Key + " " + group.Count().ToString(CultureInfo.InvariantCulture))
            .ToList();
        output.WriteLine("Built on won land: " + (built.Count == 0 ? "nothing" : string.Join(", ", built)));
    }

    /// <summary>
    /// Gives "3 A + 2 B" for two stacks and an empty string for none.
    /// </summary>
    private static string Units(IEnumerable<Military.UnitAmount> units) =>
        string.Join(" + ", units.Select(unit => unit.Amount.ToString(CultureInfo.InvariantCulture) + " " + Military.EnumUnitExtension.Name(unit.Unit)));

    /// <summary>
    /// Game time is added in brackets once it runs at least half a minute ahead of played time.
    /// 5400 played seconds with a clock at 90.3 minutes give "90 min played"; with the clock at 570
    /// they give "90 min played (570 min of game time)".
    /// </summary>
    private static string Minutes(Milestone moment)
    {
        var played = (moment.PlayedSeconds / 60).ToString("0.#", CultureInfo.InvariantCulture) + " min played";
        var total = moment.Tick / (double)GameTimeManager.TICKS_PER_SECOND / 60;
        return total - (moment.PlayedSeconds / 60) < 0.5 ? played : played + " (" + total.ToString("0.#", CultureInfo.InvariantCulture) + " min of game time)";
    }

    private static string Balances(ResourceStorage storage)
    {
        // Tests for non-zero, not for positive, so a negative balance is shown too.
        var balances = storage.ResourceList.Where(item => item.Balance != 0).Select(item => item.Type + " " + item.Balance.ToString(CultureInfo.InvariantCulture)).ToList();
        return balances.Count == 0 ? "nothing" : string.Join(", ", balances);
    }
}
