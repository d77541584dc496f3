/*
 * Checks the ship positions that HarbourTraffic reports for an island at a given game time. Ships
 * are launched and sent off, RunTo moves the clock to a chosen moment, and Sightings then tells
 * where each visible ship is and whether it sails. Along turns such a position into a share of the
 * way between berth and open sea.
 */
using Archipel.Tests.Shipping;
using Archipel.Ui.MapEntities;

namespace Archipel.Tests.Ui.MapEntities;

/// <summary>The ships the map shows at the active island: lying side by side, sailing out after leaving and in before arriving.</summary>
public sealed class HarbourTrafficTests : ShippingTest
{
    private readonly HarbourTraffic traffic = new();

    [Fact]
    public void ShipsInHarbourLieSideBySideAndOneLeavingSailsOutForAFewSecondsFromItsOwnBerth()
    {
        var gull = Launch(name: "Gull");
        Launch(name: "Tern");
        var lying = traffic.Sightings(Active, Fleet.Ships);
        // Harbour can be null, so it is read only after Sightings has been given an island.
        var harbour = traffic.Harbour!;
        Assert.Equal([harbour.BerthPoint(0), harbour.BerthPoint(1)], lying.Select(ship => ship.At));
        Assert.All(lying, ship => Assert.False(ship.IsSailing));

        gull.Move(Other);
        RunTo(Ticks(1));
        var leaving = traffic.Sightings(Active, Fleet.Ships)[0];
        Assert.True(leaving.IsSailing);
        var (quay, sea) = (harbour.BerthPoint(0), harbour.OpenSea(0));
        Assert.True(Along(leaving.At, quay, sea) is > 0f and < 0.5f);
        Assert.True((leaving.HeadingX * (sea.x - quay.x)) + (leaving.HeadingY * (sea.y - quay.y)) > 0f);
        // The ship that stays keeps berth 1 while the other sails out, so it does not jump into
        // the free place.
        Assert.Equal(harbour.BerthPoint(1), traffic.Sightings(Active, Fleet.Ships)[1].At);

        RunTo(Ticks(HarbourTraffic.SAIL_SECONDS + 1));
        // One second after the sail out ends the ship is gone here, and it does not show at its
        // destination either.
        Assert.Single(traffic.Sightings(Active, Fleet.Ships));
        Assert.Empty(traffic.Sightings(Other, Fleet.Ships));
    }

    [Fact]
    public void AShipComingHomeSailsInOverTheLastSecondsAndLiesAtItsBerthOnArrival()
    {
        var gull = Launch(at: Other);
        gull.Move(Active);
        var arrival = gull.ArrivesAt;

        RunTo(arrival - Ticks(HarbourTraffic.SAIL_SECONDS + 1));
        Assert.Empty(traffic.Sightings(Active, Fleet.Ships));

        RunTo(arrival - Ticks(HarbourTraffic.SAIL_SECONDS / 2));
        var coming = Assert.Single(traffic.Sightings(Active, Fleet.Ships));
        var harbour = traffic.Harbour!;
        Assert.True(coming.IsSailing);
        // Half the sailing time before arrival the ship is halfway in, to two decimals.
        Assert.Equal(0.5f, Along(coming.At, harbour.OpenSea(0), harbour.BerthPoint(0)), 2);

        RunTo(arrival);
        var home = Assert.Single(traffic.Sightings(Active, Fleet.Ships));
        Assert.Equal((harbour.BerthPoint(0), false), (home.At, home.IsSailing));
    }

    // How far along the line from a to b the point lies (0 at a, 1 at b).
    private static float Along(Archipel.Foundation.WorldPoint point, Archipel.Foundation.WorldPoint a, Archipel.Foundation.WorldPoint b)
    {
        // Projects the point on the line, so a sideways offset does not count: from (0, 0) to (4,
        // 0) the point (1, 3) gives 4 / 16 = 0.25. The two ends must differ, or this divides by
        // zero.
        var (dx, dy) = (b.x - a.x, b.y - a.y);
        return (((point.x - a.x) * dx) + ((point.y - a.y) * dy)) / ((dx * dx) + (dy * dy));
    }
}
