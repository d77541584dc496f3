using System.Text.Json;
using Archipel.Foundation;

namespace Archipel.Persistence;

/// <summary>
/// Reads of a parsed record that succeed only where the strict readers of
/// <see cref="JsonExtensions"/> would read the same value without a word. Anything else (missing,
/// null, another type, a number only the lenient text route accepts) answers false, and the
/// caller hands the record to the node readers, which say what is wrong, where, as always.
/// </summary>
internal static class ParsedValues
{
    public static bool TryInt(this JsonElement json, ReadOnlySpan<byte> key, out int value)
    {
        value = 0;
        return json.TryGetProperty(key, out var element) && element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }

    public static bool TryFloat(this JsonElement json, ReadOnlySpan<byte> key, out float value)
    {
        value = 0f;
        return json.TryGetProperty(key, out var element)
            && element.ValueKind == JsonValueKind.Number
            && element.TryGetSingle(out value)
            && float.IsFinite(value);
    }

    public static bool TryBool(this JsonElement json, ReadOnlySpan<byte> key, out bool value)
    {
        value = false;
        if (!json.TryGetProperty(key, out var element) || element.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            return false;
        }

        value = element.ValueKind == JsonValueKind.True;
        return true;
    }

    public static bool TryString(this JsonElement json, ReadOnlySpan<byte> key, out string value)
    {
        value = "";
        if (!json.TryGetProperty(key, out var element) || element.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        value = element.GetString()!;
        return true;
    }

    /// <summary>An object under <paramref name="key"/>; false when it is missing or anything else.</summary>
    public static bool TryObject(this JsonElement json, ReadOnlySpan<byte> key, out JsonElement value) =>
        json.TryGetProperty(key, out value) && value.ValueKind == JsonValueKind.Object;

    /// <summary>The strict coordinate: an object with integer "x" and "y".</summary>
    public static bool TryCoordinate(this JsonElement json, ReadOnlySpan<byte> key, out GridCoordinate value)
    {
        value = default;
        if (!json.TryObject(key, out var inner) || !inner.TryInt("x"u8, out var x) || !inner.TryInt("y"u8, out var y))
        {
            return false;
        }

        value = new GridCoordinate(x, y);
        return true;
    }

    /// <summary>The strict point: an object with finite "x" and "y".</summary>
    public static bool TryPoint(this JsonElement json, ReadOnlySpan<byte> key, out WorldPoint value)
    {
        value = default;
        if (!json.TryObject(key, out var inner) || !inner.TryFloat("x"u8, out var x) || !inner.TryFloat("y"u8, out var y))
        {
            return false;
        }

        value = new WorldPoint(x, y);
        return true;
    }
}
