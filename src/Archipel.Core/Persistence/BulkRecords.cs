using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Archipel.Persistence;

/// <summary>
/// The long lists of a parsed save (an island's fields and entities) paired with the parsed text
/// they come from, so their loaders read each record straight from it instead of building tens
/// of thousands of nodes that die a moment later. The list's node still names the place of a
/// broken record: its elements are built only for a record the direct reading turns down.
/// </summary>
internal static class BulkRecords
{
    // Keyed by the node, so an entry goes when the save's tree does.
    private static readonly ConditionalWeakTable<JsonArray, StrongBox<JsonElement>> Elements = new();

    /// <summary>Pairs <paramref name="list"/> with the array it was parsed from.</summary>
    public static void Pair(JsonArray list, JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            Elements.AddOrUpdate(list, new StrongBox<JsonElement>(element));
        }
    }

    /// <summary>The array <paramref name="list"/> was parsed from; false for a list made in memory or read otherwise.</summary>
    public static bool TryGetElement(JsonArray list, out JsonElement element)
    {
        if (Elements.TryGetValue(list, out var box))
        {
            element = box.Value;
            return true;
        }

        element = default;
        return false;
    }
}
