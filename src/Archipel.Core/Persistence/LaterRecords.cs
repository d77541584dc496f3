using System.Text.Json;
using System.Text.Json.Nodes;

namespace Archipel.Persistence;

/// <summary>
/// The records of the managers this game does not have yet (tutorial, statistics). Each is kept exactly as it was read and written back unchanged, so a
/// save made by a later build loses nothing here; a new game empties them. When one of those managers arrives, it takes its key out of this list.
/// </summary>
internal sealed class LaterRecords
{
    private static readonly string[] Keys =
    [
        SaveFile.KEY_TUTORIAL, SaveFile.KEY_STATISTICS,
    ];

    private readonly Dictionary<string, KeptRecord> records = Keys.ToDictionary(key => key, _ => new KeptRecord());

    public IJsonSerializableObject For(string key) => records[key];

    public void AddTo(Dictionary<string, IJsonSerializableObject> target)
    {
        foreach (var (key, record) in records)
        {
            target[key] = record;
        }
    }

    /// <summary>A new game empties them.</summary>
    public void Reset()
    {
        foreach (var record in records.Values)
        {
            record.Clear();
        }
    }

    /// <summary>Where tutorial and statistics will hear that a new game starts.</summary>
    public void TellNewGame()
    {
    }

    private sealed class KeptRecord : IJsonSerializableObject
    {
        private JsonObject json = [];

        public void Clear() => json = [];

        public void WriteAsJson(Utf8JsonWriter writer)
        {
            foreach (var (key, value) in json)
            {
                writer.WritePropertyName(key);
                if (value is null)
                {
                    writer.WriteNullValue();
                }
                else
                {
                    value.WriteTo(writer);
                }
            }
        }

        // Parsed again from its own text: a clone of a node read from the save's document still
        // points into that document, which would keep the whole save's text alive as long as the game.
        public void LoadFromJson(JsonObject json) => this.json = (JsonObject)JsonNode.Parse(json.ToJsonString())!;
    }
}
