using System.Text.Json;

namespace Archipel.Content;

/// <summary>A registered reader of one value type, with the words that describe what it expects.</summary>
internal sealed record ContentValueReader(string Expected, Func<JsonElement, object?> Read);
