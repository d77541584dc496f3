using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Archipel.Persistence;

/// <summary>
/// Nodes for small records read one after the other from parsed text, where most are the same
/// text as the one before (the spots of a forest, the forests of an island): a record written
/// exactly as the last one gets the last one's nodes instead of new ones. For readers that only
/// read the record; a reader must not keep the nodes, nor place them in a tree.
/// </summary>
internal sealed class RepeatedRecords
{
    private JsonElement last;
    private JsonObject? lastNodes;

    /// <summary>Nodes holding the object <paramref name="record"/>, the last one's when its text is the same.</summary>
    public JsonObject NodesOf(JsonElement record)
    {
        if (lastNodes is null || !JsonMarshal.GetRawUtf8Value(record).SequenceEqual(JsonMarshal.GetRawUtf8Value(last)))
        {
            last = record;
            lastNodes = JsonObject.Create(record)!;
        }

        return lastNodes;
    }
}
