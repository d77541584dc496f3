using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Foundation;
using Archipel.Persistence;

namespace Archipel.Archipelago;

/// <summary>
/// The perks the player owns. They survive new games, so nothing here is reset when a game
/// starts again; many rules ask <see cref="Has"/> where they apply a perk.
/// </summary>
public class AscensionManager : Singleton<AscensionManager>, IJsonSerializableObject
{
    /// <summary>Every perk bit, Flagship to BiggerGarrison.</summary>
    public const int ALL_PERKS = 2047;

    /// <summary>The owned perks as a bit set of <see cref="EnumAscensionPerk"/>.</summary>
    public int OwnedPerks { get; set; }

    /// <summary>True while no perk at all is owned.</summary>
    public bool IsFirstGame => OwnedPerks == 0;

    /// <summary>True when every perk is owned.</summary>
    public bool HasAllPerks => (OwnedPerks & ALL_PERKS) == ALL_PERKS;

    // Islands and their buildings are plain data read in scenes without the perks (the world's, the
    // generator's); there no perk is owned, which is what a game before its first ascension has.
    /// <summary>True when the scene's manager owns any bit of <paramref name="perk"/>; false without one.</summary>
    public static bool Has(EnumAscensionPerk perk) => Instance?.HasPerk(perk) ?? false;

    /// <summary>True when any bit of <paramref name="perk"/> is owned (never for None).</summary>
    public bool HasPerk(EnumAscensionPerk perk) => (OwnedPerks & (int)perk) != 0;

    // Record: { "OwnedPerks": int bit set }
    public void WriteAsJson(Utf8JsonWriter writer) => writer.WriteNumber("OwnedPerks", OwnedPerks);

    public void LoadFromJson(JsonObject json)
    {
        OwnedPerks = json.AsValue("OwnedPerks", 0);
        OnPerksLoaded();
    }

    /// <summary>
    /// Runs after the record is loaded: the place for selecting the next perk and reporting the
    /// perk achievements again. Nothing to do until ascending exists.
    /// </summary>
    protected virtual void OnPerksLoaded()
    {
    }
}
