using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tenpin.Engine;

/// <summary>Parses the JSON objects the game reads from files and downloads.</summary>
public static class JsonText
{
    private static readonly JsonDocumentOptions strict = new() { AllowDuplicateProperties = false };

    /// <summary>
    /// The text as a JSON object; <see cref="JsonException"/> when it is not JSON, not an object, or a
    /// member appears twice in any object of it (which value would win is anyone's guess).
    /// </summary>
    public static JsonObject ParseObject(string text) =>
        JsonNode.Parse(text, null, strict) as JsonObject ?? throw new JsonException("not an object");
}
