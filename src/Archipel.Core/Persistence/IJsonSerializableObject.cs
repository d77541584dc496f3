using System.Text.Json;
using System.Text.Json.Nodes;

namespace Archipel.Persistence;

/// <summary>A persistent part of the game record.</summary>
public interface IJsonSerializableObject
{
    /// <summary>Writes this object's properties into an already opened JSON object.</summary>
    void WriteAsJson(Utf8JsonWriter writer);

    /// <summary>Reads this object's properties from a parsed JSON object.</summary>
    void LoadFromJson(JsonObject json);
}
