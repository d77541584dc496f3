using Archipel.Foundation;
using Archipel.Shipping;
using Archipel.World;

namespace Archipel.Ui.MapEntities;

/// <summary>
/// The ships the map shows at an island: those lying in its harbour, side by side at its berths;
/// one about to arrive sails in from the open sea over the last seconds of its voyage, and one that
/// has just left sails out the same way. All of it follows from the ships' voyages and the clock,
/// so nothing is remembered between frames but the harbour's layout.
/// </summary>
public sealed class HarbourTraffic
{
    /// <summary>Game seconds a ship takes to sail between the rim of the map and its berth.</summary>
    public const float SAIL_SECONDS = 6f;

    private readonly List<ShipOnMap> shown = [];
    private Harbour? harbour;

    /// <summary>The harbour last worked out.</summary>
    public Harbour? Harbour => harbour;

    /// <summary>
    /// The ships of <paramref name="fleet"/> to draw at <paramref name="island"/>, in fleet order;
    /// each ship at, coming to or just leaving the island keeps its berth by its place in the fleet.
    /// The list is reused by the next call.
    /// </summary>
    public IReadOnlyList<ShipOnMap> Sightings(Island island, IReadOnlyList<Ship> fleet)
    {
        ArgumentNullException.ThrowIfNull(island);
        ArgumentNullException.ThrowIfNull(fleet);
        shown.Clear();
        var berth = 0;
        for (var i = 0; i < fleet.Count; i++)
        {
            var ship = fleet[i];
            if (!TryPlace(ship, island, out var leg, out var progress))
            {
                continue;
            }

            harbour = Harbour.Of(island, harbour);
            var quay = harbour.BerthPoint(berth);
            var sea = harbour.OpenSea(berth);
            berth++;
            var size = 0.6f + (0.06f * Math.Clamp(ship.Data.StorageSlots, 1, 6));
            var masts = ship.Data.StorageSlots <= 2 ? 1 : ship.Data.StorageSlots <= 4 ? 2 : 3;
            if (progress >= 1f)
            {
                // At rest the ships lie along the coast, bows one way.
                var (ox, oy) = harbour.Outward(harbour.Berth(berth - 1));
                shown.Add(new ShipOnMap(quay, -oy, ox, false, size, i, masts));
                continue;
            }

            var (start, end) = leg == Leg.In ? (sea, quay) : (quay, sea);
            var eased = Ease(progress);
            var at = new WorldPoint(start.x + ((end.x - start.x) * eased), start.y + ((end.y - start.y) * eased));
            var (hx, hy) = Unit(end.x - start.x, end.y - start.y);
            shown.Add(new ShipOnMap(at, hx, hy, true, size, i, masts));
        }

        return shown;
    }

    /// <summary>
    /// Whether <paramref name="ship"/> shows at <paramref name="island"/>, and how far along its
    /// leg it is (0 at the start, 1 lying in harbour).
    /// </summary>
    internal static bool TryPlace(Ship ship, Island island, out Leg leg, out float progress)
    {
        leg = Leg.In;
        progress = 1f;
        if (ReferenceEquals(ship.Island, island))
        {
            if (ship.HasArrived)
            {
                return true;
            }

            var left = ship.ArrivesIn;
            if (left < SAIL_SECONDS)
            {
                progress = 1f - (left / SAIL_SECONDS);
                return true;
            }

            return false;
        }

        if (ReferenceEquals(ship.LastIsland, island) && !ship.HasArrived)
        {
            var sailed = ship.MoveDuration - ship.ArrivesIn;
            if (sailed >= 0f && sailed < SAIL_SECONDS)
            {
                leg = Leg.Out;
                progress = sailed / SAIL_SECONDS;
                return true;
            }
        }

        return false;
    }

    // Gathering way out of harbour and slowing into it.
    private static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static (float X, float Y) Unit(float x, float y)
    {
        var length = MathF.Sqrt((x * x) + (y * y));
        return length < 1e-4f ? (1f, 0f) : (x / length, y / length);
    }

    internal enum Leg
    {
        In,
        Out,
    }
}
