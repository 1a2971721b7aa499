using System.Text.Json;
using Lanternfish.Engine;

namespace Lanternfish.Game.Ui.Audio;

/// <summary>One sound request: the message name, the controller's clip field, the clip's asset path, its mixer group.</summary>
public sealed record SoundEffect(string Request, string ClipField, string File, string Group);

/// <summary>
/// The game's sound vocabulary and mixer layout, from assets/Sounds/sounds.json: the mixer's master parameter,
/// its groups with their exposed volume parameters, and the clip of every sound request.
/// </summary>
public sealed class SoundVocabulary
{
    public const string FilePath = "Sounds/sounds.json";

    public string MasterParameter { get; private init; } = "";
    /// <summary>Mixer groups under Master and the parameter that exposes each one's volume.</summary>
    public IReadOnlyList<(string Group, string Parameter)> Groups { get; private init; } = [];
    public IReadOnlyList<SoundEffect> Effects { get; private init; } = [];

    public SoundEffect? Find(string request) => Effects.FirstOrDefault(e => e.Request == request);

    /// <summary>The vocabulary of the world's assets folder.</summary>
    public static SoundVocabulary Load(World world)
    {
        var path = Path.Combine(world.Service<AssetDatabase>().Root, FilePath);
        return Parse(File.ReadAllText(path));
    }

    /// <summary>Reads and checks the table; a missing or malformed entry throws, naming it.</summary>
    public static SoundVocabulary Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        var mixer = Child(root, "mixer", FilePath);
        var groups = new List<(string, string)>();
        foreach (var g in Array(mixer, "groups", FilePath + " mixer"))
            groups.Add((Str(g, "name", "mixer group"), Str(g, "volume", "mixer group")));
        var effects = new List<SoundEffect>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in Array(root, "effects", FilePath))
        {
            var request = Str(e, "request", "effect");
            var fx = new SoundEffect(request, Str(e, "clip", request), Str(e, "file", request), Str(e, "group", request));
            if (!seen.Add(request)) throw new InvalidDataException($"{FilePath}: the request \"{request}\" is listed twice");
            if (!groups.Any(g => g.Item1 == fx.Group))
                throw new InvalidDataException($"{FilePath}: \"{request}\" plays through \"{fx.Group}\", which is no mixer group");
            effects.Add(fx);
        }
        return new SoundVocabulary { MasterParameter = Str(mixer, "master", "mixer"), Groups = groups, Effects = effects };
    }

    /// <summary>Adds the groups and exposes the parameters the mixer does not have yet.</summary>
    public void ConfigureMixer(AudioMixer mixer)
    {
        if (!mixer.GetFloat(MasterParameter, out _)) mixer.ExposeVolume(MasterParameter, mixer.Master.Name);
        foreach (var (group, parameter) in Groups)
        {
            if (mixer.FindGroup(group) is null) mixer.AddGroup(group);
            if (!mixer.GetFloat(parameter, out _)) mixer.ExposeVolume(parameter, group);
        }
    }

    private static JsonElement Child(JsonElement e, string name, string where) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Object
            ? v : throw new InvalidDataException($"{where}: no \"{name}\" object");

    private static JsonElement.ArrayEnumerator Array(JsonElement e, string name, string where) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array
            ? v.EnumerateArray() : throw new InvalidDataException($"{where}: no \"{name}\" list");

    private static string Str(JsonElement e, string name, string where) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s
            ? s : throw new InvalidDataException($"{FilePath}: {where} has no \"{name}\" text");
}
