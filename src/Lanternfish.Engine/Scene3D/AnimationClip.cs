using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Lanternfish.Engine;

/// <summary>What a track of a clip moves on its object.</summary>
public enum AnimationProperty
{
    /// <summary>Local position.</summary>
    Position,
    /// <summary>Local rotation, keyed as Euler angles in degrees (blended angle by angle, so full turns are possible).</summary>
    Rotation,
    /// <summary>Local scale.</summary>
    Scale,
    /// <summary>The object's own active flag; it holds each key's value until the next key.</summary>
    Active,
}

/// <summary>How a track goes from one key to the next.</summary>
public enum AnimationCurve
{
    Linear,
    /// <summary>Eases out of each key and into the next (no overshoot).</summary>
    Smooth,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

/// <summary>One key of a track: a time in seconds into the clip and a value (x of the vector is the flag for active tracks).</summary>
public readonly record struct AnimationKey(float Time, Vector3 Value);

/// <summary>The keys of one property of one object, named by its path under the animated object ("" is the object itself).</summary>
public sealed class AnimationTrack
{
    public string Path { get; init; } = "";
    public AnimationProperty Property { get; init; }
    public AnimationCurve Curve { get; init; } = AnimationCurve.Linear;
    /// <summary>Keys in time order.</summary>
    public List<AnimationKey> Keys { get; init; } = new();

    /// <summary>True when every key holds the same value.</summary>
    public bool IsConstant
    {
        get
        {
            for (int i = 1; i < Keys.Count; i++) if (Keys[i].Value != Keys[0].Value) return false;
            return true;
        }
    }

    /// <summary>The value at a time: the first key before it, the last after it.</summary>
    public Vector3 Sample(float time)
    {
        var keys = Keys;
        if (keys.Count == 0) return Vector3.Zero;
        if (time <= keys[0].Time) return keys[0].Value;
        var last = keys.Count - 1;
        if (time >= keys[last].Time) return keys[last].Value;
        // Binary search for the segment [i, i+1] holding the time.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        if (Property == AnimationProperty.Active || Curve == AnimationCurve.Step) return a.Value;
        var span = b.Time - a.Time;
        var f = span > 0 ? (time - a.Time) / span : 1f;
        if (Curve == AnimationCurve.Smooth) f = f * f * (3f - 2f * f);
        return Vector3.Lerp(a.Value, b.Value, f);
    }
}

/// <summary>A named message the clip sends to its object when its play head passes the time, once per pass.</summary>
public sealed record AnimationEvent(float Time, string Message, object? Argument = null);

/// <summary>
/// A keyframed clip: transform and active-flag tracks on objects under the animated one, and events at times.
/// Loaded from assets/Anim/&lt;clip&gt;.json (docs/template-format.md, "Animation clips").
/// </summary>
public sealed class AnimationClip : Asset
{
    /// <summary>Seconds of one pass.</summary>
    public float Length { get; init; } = 1f;
    public bool Loop { get; init; }
    public List<AnimationTrack> Tracks { get; init; } = new();
    /// <summary>Events in time order.</summary>
    public List<AnimationEvent> Events { get; init; } = new();

    /// <summary>Nothing in it changes with time and it sends nothing: once posed, a player of it can rest.</summary>
    public bool IsStill
    {
        get
        {
            if (Events.Count > 0) return false;
            foreach (var t in Tracks) if (!t.IsConstant) return false;
            return true;
        }
    }

    /// <summary>Throws with every fault at once.</summary>
    public void Validate()
    {
        var faults = new List<string>();
        CheckInto(faults);
        if (faults.Count > 0) throw new InvalidDataException(string.Join("; ", faults));
    }

    private void CheckInto(List<string> faults)
    {
        if (!(Length > 0) || float.IsInfinity(Length)) faults.Add($"length {Length.ToString(CultureInfo.InvariantCulture)} is not a positive number of seconds");
        var seen = new HashSet<(string, AnimationProperty)>();
        for (int i = 0; i < Tracks.Count; i++)
        {
            var t = Tracks[i];
            var where = $"track {i} (\"{t.Path}\" {t.Property.ToString().ToLowerInvariant()})";
            if (!seen.Add((t.Path, t.Property))) faults.Add($"{where}: a second track of the same property of the same object");
            if (t.Keys.Count == 0) faults.Add($"{where}: no keys");
            for (int k = 0; k < t.Keys.Count; k++)
            {
                var key = t.Keys[k];
                if (!float.IsFinite(key.Value.X) || !float.IsFinite(key.Value.Y) || !float.IsFinite(key.Value.Z))
                    faults.Add($"{where}: the key at {Num(key.Time)} s has a value that is not a number");
                if (!(key.Time >= 0 && key.Time <= Length)) faults.Add($"{where}: a key at {Num(key.Time)} s lies outside the clip (0 to {Num(Length)} s)");
                if (k > 0 && !(key.Time > t.Keys[k - 1].Time)) faults.Add($"{where}: the key at {Num(key.Time)} s does not come after the key before it");
            }
            if (t.Path.Split('/').Any(p => p.Length == 0) && t.Path.Length > 0) faults.Add($"{where}: path \"{t.Path}\" has an empty part");
        }
        for (int i = 0; i < Events.Count; i++)
        {
            var e = Events[i];
            if (string.IsNullOrWhiteSpace(e.Message)) faults.Add($"event {i}: no message");
            if (!(e.Time >= 0 && e.Time <= Length)) faults.Add($"event {i} (\"{e.Message}\") at {Num(e.Time)} s lies outside the clip (0 to {Num(Length)} s)");
            if (Loop && e.Time >= Length && Length > 0) faults.Add($"event {i} (\"{e.Message}\") at the end of a looping clip: that is the next pass's start, put it at 0");
            if (i > 0 && e.Time < Events[i - 1].Time) faults.Add($"event {i} (\"{e.Message}\") comes before the event listed before it");
        }
    }

    private static string Num(float f) => f.ToString(CultureInfo.InvariantCulture);

    // ---- reading -------------------------------------------------------------------------------------

    /// <summary>Reads a clip file; every fault of the file is reported at once in one <see cref="InvalidDataException"/>.</summary>
    public static AnimationClip Parse(string json, string path = "", string file = "")
    {
        var faults = new List<string>();
        using (var doc = JsonFields.Document(json))
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("a clip is a JSON object");
            float length = 0;
            var loop = false;
            var tracks = new List<AnimationTrack>();
            var events = new List<AnimationEvent>();
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "length":
                        length = JsonFields.Number(p, "", faults) ?? length;
                        break;
                    case "loop":
                        loop = JsonFields.Flag(p, "", faults) ?? loop;
                        break;
                    case "tracks":
                        if (p.Value.ValueKind != JsonValueKind.Array) { faults.Add("\"tracks\" is not a list"); break; }
                        var ti = 0;
                        foreach (var t in p.Value.EnumerateArray()) { if (ReadTrack(t, ti, faults) is { } track) tracks.Add(track); ti++; }
                        break;
                    case "events":
                        if (p.Value.ValueKind != JsonValueKind.Array) { faults.Add("\"events\" is not a list"); break; }
                        var ei = 0;
                        foreach (var e in p.Value.EnumerateArray()) { if (ReadEvent(e, ei, faults) is { } ev) events.Add(ev); ei++; }
                        break;
                    default:
                        JsonFields.Unknown(p, "", faults);
                        break;
                }
            }
            if (!root.TryGetProperty("length", out _)) faults.Add("no \"length\"");
            var clip = new AnimationClip { Path = path, File = file, Length = length, Loop = loop, Tracks = tracks, Events = events };
            clip.CheckInto(faults);
            if (faults.Count > 0) throw new InvalidDataException(string.Join("; ", faults.Distinct()));
            return clip;
        }
    }

    private static AnimationTrack? ReadTrack(JsonElement t, int i, List<string> faults)
    {
        var where = $"track {i}";
        if (t.ValueKind != JsonValueKind.Object) { faults.Add($"{where} is not an object"); return null; }
        string path = "";
        AnimationProperty? property = null;
        var curve = AnimationCurve.Linear;
        JsonElement? keys = null;
        foreach (var p in t.EnumerateObject())
        {
            switch (p.Name)
            {
                case "path":
                    path = JsonFields.Text(p, where, faults) ?? path;
                    break;
                case "property":
                    property = JsonFields.Choice<AnimationProperty>(p, where, faults, "one of position, rotation, scale, active") ?? property;
                    break;
                case "curve":
                    curve = JsonFields.Choice<AnimationCurve>(p, where, faults, "one of linear, smooth, step") ?? curve;
                    break;
                case "keys":
                    keys = p.Value;
                    break;
                default:
                    JsonFields.Unknown(p, where, faults);
                    break;
            }
        }
        if (path == ".") path = "";
        where = $"track {i} (\"{path}\")";
        if (property is null) { if (!t.TryGetProperty("property", out _)) faults.Add($"{where}: no \"property\""); return null; }
        var list = new List<AnimationKey>();
        if (keys is not { ValueKind: JsonValueKind.Array } ks) { faults.Add($"{where}: \"keys\" is not a list"); return null; }
        var k = 0;
        foreach (var key in ks.EnumerateArray())
        {
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2 || key[0].ValueKind != JsonValueKind.Number)
            {
                faults.Add($"{where}: key {k} is not [time, value]");
                k++;
                continue;
            }
            var time = key[0].GetSingle();
            var v = key[1];
            if (property == AnimationProperty.Active)
            {
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) list.Add(new AnimationKey(time, new Vector3(v.GetBoolean() ? 1 : 0, 0, 0)));
                else faults.Add($"{where}: key {k} of an active track is not true or false");
            }
            else if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3 && v.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number))
                list.Add(new AnimationKey(time, new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle())));
            else faults.Add($"{where}: key {k} is not [x, y, z]");
            k++;
        }
        return new AnimationTrack { Path = path, Property = property.Value, Curve = curve, Keys = list };
    }

    private static AnimationEvent? ReadEvent(JsonElement e, int i, List<string> faults)
    {
        var where = $"event {i}";
        if (e.ValueKind != JsonValueKind.Object) { faults.Add($"{where} is not an object"); return null; }
        float? time = null;
        string? message = null;
        object? arg = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "time":
                    time = JsonFields.Number(p, where, faults) ?? time;
                    break;
                case "message":
                    message = JsonFields.Text(p, where, faults) ?? message;
                    break;
                case "arg":
                    switch (p.Value.ValueKind)
                    {
                        case JsonValueKind.String: arg = p.Value.GetString(); break;
                        case JsonValueKind.True or JsonValueKind.False: arg = p.Value.GetBoolean(); break;
                        case JsonValueKind.Number:
                            // As in button events: a point or an exponent makes a float, else an int.
                            if (p.Value.GetRawText().IndexOfAny(['.', 'e', 'E']) >= 0) arg = p.Value.GetSingle();
                            else if (p.Value.TryGetInt32(out var n)) arg = n;
                            else faults.Add($"{where}: \"arg\" does not fit an int");
                            break;
                        default: faults.Add($"{where}: \"arg\" is not a number, a string or true or false"); break;
                    }
                    break;
                default:
                    JsonFields.Unknown(p, where, faults);
                    break;
            }
        }
        if (time is null) faults.Add($"{where}: no \"time\"");
        if (message is null) faults.Add($"{where}: no \"message\"");
        return time is null || message is null ? null : new AnimationEvent(time.Value, message, arg);
    }

    internal static bool TryEnum<T>(string s, out T value) where T : struct, Enum =>
        Enum.TryParse(s, ignoreCase: true, out value) && Enum.IsDefined(value) && !int.TryParse(s, out _);
}
