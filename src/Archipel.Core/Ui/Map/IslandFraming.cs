using Archipel.Foundation;
using Archipel.Ui.Input;
using Archipel.World;

namespace Archipel.Ui.Map;

/// <summary>
/// Where the camera opens when an island is shown. The view opens where the player left it; a new
/// game opens on its trading post, where the player starts building, and an island without one
/// over the middle of its open land, so the first look is at the player's fields rather than the
/// sea or the clouds.
/// </summary>
public static class IslandFraming
{
    /// <summary>
    /// Puts the camera over <paramref name="island"/> at the size the player left it at, or the
    /// orientation's start size; with <paramref name="viewAll"/>, the view takes in the whole map
    /// instead (as far as the camera's zoom limits allow).
    /// </summary>
    public static void Frame(InputManager input, MapManager map, Island? island, bool viewAll)
    {
        // A glide meant for the island shown before would carry the view off this one.
        input.MoveTimer.Stop();
        input.ResetCameraSize();
        if (viewAll)
        {
            var bounds = map.GetMapBounds();
            input.CameraSize = new WorldPoint(bounds.width, bounds.height);
            input.CameraPosition = map.Center;
        }
        else
        {
            if (island is not null && island.LastCameraSize != WorldPoint.zero)
            {
                input.CameraSize = island.LastCameraSize;
            }

            input.CameraPosition = OpeningPosition(map, island);
        }
    }

    /// <summary>The world point the view opens over, before the camera keeps it inside the map.</summary>
    public static WorldPoint OpeningPosition(MapManager map, Island? island)
    {
        if (island is null)
        {
            return map.Center;
        }

        if (island.LastCameraPosition != WorldPoint.zero)
        {
            return island.LastCameraPosition;
        }

        return island.Grid.ContainsKey(island.StartCoordinate)
            ? map.CoordinateToWorld(island.StartCoordinate)
            : LandCentre(map, island);
    }

    // The middle of the land the player can see; with every field clouded, of all the land.
    private static WorldPoint LandCentre(MapManager map, Island island)
    {
        foreach (var onlyOpen in new[] { true, false })
        {
            float sumX = 0f, sumY = 0f;
            var count = 0;
            foreach (var field in island.Grid.Values)
            {
                if (field.IsLand && !(onlyOpen && map.Clouds.GetTile(field.Coordinate) is not null))
                {
                    var at = map.CoordinateToWorld(field.Coordinate);
                    sumX += at.x;
                    sumY += at.y;
                    count++;
                }
            }

            if (count > 0)
            {
                return new WorldPoint(sumX / count, sumY / count);
            }
        }

        return map.Center;
    }
}
