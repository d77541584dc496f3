using System.Text.Json.Nodes;

namespace Archipel.Tool.Tests;

/// <summary>
/// A save as text with what no rule decides masked: identifiers (an island's, a pending
/// notification's, the one a besieged camp keeps of its announcement) come from the system's
/// generator, the number the device gave a notification it was handed (a notification that
/// outlives a session, as a voyage's does, is handed over again by every session), and the moment the game was left and the times its notifications fall due from the
/// wall clock. Two games that went alike then compare equal.
/// </summary>
internal static class SaveMask
{
    public static string Masked(byte[] save)
    {
        var root = JsonNode.Parse(save)!;
        Mask(root);
        return root.ToJsonString();
    }

    private static void Mask(JsonNode node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var key in obj.Select(pair => pair.Key).ToList())
                {
                    if (key.EndsWith("UID", StringComparison.Ordinal) || key is "offline_time" or "FireTime" or "NotificationID")
                    {
                        obj[key] = "masked";
                    }
                    else if (obj[key] is { } child)
                    {
                        Mask(child);
                    }
                }

                break;
            case JsonArray array:
                foreach (var child in array.OfType<JsonNode>())
                {
                    Mask(child);
                }

                break;
        }
    }
}
