using System.Text.Json;

namespace Lanternfish.Engine;

/// <summary>
/// Reads one field of a clip's or a controller's JSON, or adds to the faults what it should have been: the asset is
/// read whole and every fault listed at once, so a bad field gives nothing and the reading goes on.
/// </summary>
internal static class JsonFields
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The file's document (comments and trailing commas allowed), or why it is not JSON.</summary>
    public static JsonDocument Document(string json)
    {
        try { return JsonDocument.Parse(json, Options); }
        catch (JsonException e) { throw new InvalidDataException($"not readable JSON: {e.Message}"); }
    }

    public static string? Text(JsonProperty p, string where, List<string> faults, string should = "a string")
    {
        if (p.Value.ValueKind == JsonValueKind.String) return p.Value.GetString();
        Fault(p, where, should, faults);
        return null;
    }

    public static float? Number(JsonProperty p, string where, List<string> faults)
    {
        if (p.Value.ValueKind == JsonValueKind.Number) return p.Value.GetSingle();
        Fault(p, where, "a number", faults);
        return null;
    }

    public static bool? Flag(JsonProperty p, string where, List<string> faults)
    {
        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) return p.Value.GetBoolean();
        Fault(p, where, "true or false", faults);
        return null;
    }

    /// <summary>One of an enum's names, in any case (a number is not a name).</summary>
    public static T? Choice<T>(JsonProperty p, string where, List<string> faults, string should) where T : struct, Enum
    {
        if (p.Value.ValueKind == JsonValueKind.String && AnimationClip.TryEnum<T>(p.Value.GetString()!, out var v)) return v;
        Fault(p, where, should, faults);
        return null;
    }

    public static void Unknown(JsonProperty p, string where, List<string> faults) =>
        faults.Add(where.Length == 0 ? $"unknown key \"{p.Name}\"" : $"{where}: unknown key \"{p.Name}\"");

    private static void Fault(JsonProperty p, string where, string should, List<string> faults) =>
        faults.Add(where.Length == 0 ? $"\"{p.Name}\" is not {should}" : $"{where}: \"{p.Name}\" is not {should}");
}
