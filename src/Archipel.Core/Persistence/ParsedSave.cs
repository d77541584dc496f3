using System.Text.Json;
using System.Text.Json.Nodes;

namespace Archipel.Persistence;

/// <summary>
/// The main file read and parsed off the frame for a staged load. A parsed tree builds its nodes
/// on first access, which would happen on the frames that read the records: a worker builds them
/// instead. Everything but the islands is built before the load starts; the islands are built one
/// after the other by a second worker while the frames load the ones already built, and a frame
/// touches an island only once <see cref="IsIslandBuilt"/> says so.
/// </summary>
internal sealed class ParsedSave
{
    private JsonArray? islands;
    private Task islandsBuilt = Task.CompletedTask;
    private int built;
    private int released;

    // The island records' long lists, read straight from the parsed text (see BulkRecords).
    private static readonly string[] BulkLists = ["Grid", "GameEntities", "Sectors"];

    private readonly JsonElement root;

    private ParsedSave(byte[] bytes, JsonObject document, JsonElement root)
    {
        Bytes = bytes;
        Document = document;
        this.root = root;
    }

    /// <summary>The file as it was read.</summary>
    public byte[] Bytes { get; }

    public JsonObject Document { get; }

    /// <summary>Reads and parses <paramref name="path"/> on a worker; a file that cannot be read or parsed faults the task with its <see cref="SaveFileException"/>.</summary>
    public static Task<ParsedSave> ReadAsync(string path)
    {
        // A thread of its own, not the pool's: the parser grows its table of a large save by
        // renting ever larger arrays from the shared pool and handing back the ones it outgrew,
        // which the pool keeps for the thread that gave them back (32 MB and more on a large
        // archipelago). A pool thread would hold them for the rest of the game; these go with
        // this thread when it ends.
        var read = new TaskCompletionSource<ParsedSave>(TaskCreationOptions.RunContinuationsAsynchronously);
        var worker = new System.Threading.Thread(() =>
        {
            try
            {
                read.SetResult(Read(path));
            }
            catch (Exception ex)
            {
                read.SetException(ex);
            }
        })
        {
            IsBackground = true,
            Name = "Save reader",
        };
        worker.Start();
        return read.Task;
    }

    private static ParsedSave Read(string path)
    {
        var bytes = JsonExtensions.ReadFile(path);
        var document = JsonExtensions.Parse(bytes.AsMemory(), path, out var root);
        var parsed = new ParsedSave(bytes, document, root);
        parsed.BuildAllButIslands();
        return parsed;
    }

    /// <summary>True once island <paramref name="index"/> (counted from 0) of the island list may be read on the frame; true for any index that is not an island.</summary>
    public bool IsIslandBuilt(int index) =>
        index < 0 || index < System.Threading.Volatile.Read(ref built) || islands is null || index >= islands.Count || islandsBuilt.IsCompleted;

    /// <summary>
    /// Empties the records of the islands before <paramref name="index"/>, which the load has read
    /// in full: their part of the tree becomes garbage while it is still young, instead of being
    /// carried through every collection until the whole load is done.
    /// </summary>
    public void ReleaseIslandsBefore(int index)
    {
        if (islands is null)
        {
            return;
        }

        for (; released < Math.Min(index, islands.Count); released++)
        {
            (islands[released] as JsonObject)?.Clear();
        }
    }

    // An island's long lists stay unbuilt: their loaders read the parsed text.
    private static void BuildIsland(JsonNode? island, JsonElement element)
    {
        if (island is not JsonObject record || element.ValueKind != JsonValueKind.Object)
        {
            JsonExtensions.BuildNodes(island);
            return;
        }

        var lists = new JsonArray[BulkLists.Length];
        var count = 0;
        foreach (var key in BulkLists)
        {
            if (record[key] is JsonArray list && element.TryGetProperty(key, out var parsed))
            {
                BulkRecords.Pair(list, parsed);
                lists[count++] = list;
            }
        }

        JsonExtensions.BuildNodes(record, lists.AsSpan(0, count));
    }

    private void BuildAllButIslands()
    {
        // Only a well-formed island list is built apart; anything else is built with the rest and
        // reported by the load as it is today.
        islands = (Document[SaveFile.KEY_ISLANDS] as JsonObject)?["islands"] as JsonArray;
        JsonExtensions.BuildNodes(Document, islands is null ? [] : [islands]);
        if (islands is null)
        {
            return;
        }

        var list = islands;
        var elements = root.GetProperty(SaveFile.KEY_ISLANDS).GetProperty("islands");
        islandsBuilt = Task.Run(() =>
        {
            var i = 0;
            foreach (var element in elements.EnumerateArray())
            {
                BuildIsland(list[i], element);
                System.Threading.Volatile.Write(ref built, ++i);
            }
        });
    }
}
