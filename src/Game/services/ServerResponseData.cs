using System.Text.Json;

namespace Quillbrook.Services;

/// The forwarding server's answer about a player behind a VPN.
public sealed class ServerResponseData
{
    public bool isValidUser;

    /// The answer in a reply body; null when the body is not a JSON object with a boolean
    /// "isValidUser".
    public static ServerResponseData? Parse(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            if (!doc.RootElement.TryGetProperty("isValidUser", out var v)) return null;
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return null;
            return new ServerResponseData { isValidUser = v.GetBoolean() };
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
