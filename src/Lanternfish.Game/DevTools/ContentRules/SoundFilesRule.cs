/*
 * Checks the sound table in two passes over the same text, both in Finish. The first parses it
 * through SoundVocabulary and looks up each effect's clip field by reflection; the second walks
 * the raw JSON and loads each listed file as a clip. If the vocabulary rejects a table that is
 * still well-formed JSON, the second pass runs all the same, so its files are checked too. A table
 * that cannot be read ends the rule at once.
 */
using System.Text.Json;
using Lanternfish.Engine;
using Lanternfish.Game.Ui.Audio;

namespace Lanternfish.Game.DevTools;

/// <summary>
/// The sound table reads, and every file it names (the effects, the sources' clips and the music) exists and can
/// be read as a sound, headers decoded; each effect's clip field exists on the mixer controller.
/// </summary>
public sealed class SoundFilesRule : ContentRule
{
    public override string Subsystem => "ui";

    private static readonly string[] FileLists = ["effects", "sources", "music"];

    public override void Finish(ContentCheckContext ctx)
    {
        var file = Path.Combine(ctx.AssetsRoot, SoundVocabulary.FilePath);
        string json;
        try { json = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ctx.Error($"{SoundVocabulary.FilePath}: the sound table cannot be read: {e.Message}");
            return;
        }
        try
        {
            // GetField without flags finds public fields only, and the type must be exactly
            // AudioClip; a private field or one of another type gets the same error as a missing
            // one.
            foreach (var fx in SoundVocabulary.Parse(json).Effects)
                if (typeof(AudioMixerController).GetField(fx.ClipField) is not { } f || f.FieldType != typeof(AudioClip))
                    ctx.Error($"{SoundVocabulary.FilePath}: \"{fx.Request}\" names the clip field {fx.ClipField}, which {nameof(AudioMixerController)} does not have");
        }
        catch (Exception e) when (e is InvalidDataException or JsonException)
        {
            ctx.Error($"{SoundVocabulary.FilePath}: {e.Message}");
        }

        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException) { return; } // reported above
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
            foreach (var list in FileLists)
            {
                // A list that is absent or not an array is passed over here without an error.
                if (!doc.RootElement.TryGetProperty(list, out var entries) || entries.ValueKind != JsonValueKind.Array) continue;
                int i = 0;
                foreach (var entry in entries.EnumerateArray())
                {
                    // The index advances before the entry is tested, so a bad entry does not shift
                    // later ones: the third effect is reported as effects[2].
                    var at = $"{SoundVocabulary.FilePath}: {list}[{i++}]";
                    if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("file", out var fp) || fp.GetString() is not { Length: > 0 } path)
                    {
                        ctx.Error($"{at}: no \"file\"");
                        continue;
                    }
                    try { ctx.Db.LoadRequired<AudioClip>(path); }
                    catch (FileNotFoundException e) { ctx.Error($"{at}: {e.Message}"); }
                }
            }
        }
    }
}
