/*
 * Checks the sound list in assets/Sounds/sounds.json against the files on disk, without starting
 * the game. Entries flattens the three sections of the list into tuples, and WavProblem walks the
 * chunks of a WAV file and returns the first fault it meets, or null. The main test runs both over
 * the real assets in both directions, from entry to file and from file to entry. The last test
 * damages a good file in memory to show that WavProblem notices.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;

namespace Lanternfish.Tests.Audio;

/// <summary>The sound vocabulary names files that exist and that an audio backend can open.</summary>
public class SoundFilesTests
{
    /// <summary>
    /// Climbs from the test's output folder towards the root. It looks for the list itself, so an
    /// unrelated folder named assets is passed over.
    /// </summary>
    private static string AssetsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "Sounds", "sounds.json")))
                return candidate;
        }
        throw new DirectoryNotFoundException("no assets/Sounds/sounds.json above " + AppContext.BaseDirectory);
    }

    private static List<(string Section, string Key, string File, string Group)> Entries(string assets)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, "Sounds", "sounds.json")));
        var list = new List<(string, string, string, string)>();
        foreach (var section in new[] { "effects", "sources", "music" })
        {
            foreach (var e in doc.RootElement.GetProperty(section).EnumerateArray())
            {
                // Effects are keyed by their request message; entries without one must have an
                // owner, or GetProperty throws.
                var key = e.TryGetProperty("request", out var r) ? r.GetString()! : e.GetProperty("owner").GetString()!;
                list.Add((section, key, e.GetProperty("file").GetString()!, e.GetProperty("group").GetString()!));
            }
        }
        return list;
    }

    /// <summary>Null when the bytes are a 16-bit PCM WAV whose chunk sizes agree with the file; else what is wrong.</summary>
    private static string? WavProblem(byte[] b)
    {
        // 44 bytes is the smallest plain PCM layout: 12 for the RIFF header, 8 + 16 for the fmt
        // chunk and 8 for the data chunk's header.
        if (b.Length < 44 || Encoding.ASCII.GetString(b, 0, 4) != "RIFF" || Encoding.ASCII.GetString(b, 8, 4) != "WAVE")
            return "not a RIFF/WAVE file";
        // The RIFF size leaves out the first 8 bytes, so a file of 1000 bytes must say 992.
        if (BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4)) != b.Length - 8)
            return "RIFF size does not match the file length";
        bool fmt = false;
        // Chunks start after the 12-byte RIFF header; the walk ends when fewer than 8 bytes
        // remain, too few for another chunk header.
        for (int p = 12; p + 8 <= b.Length;)
        {
            var id = Encoding.ASCII.GetString(b, p, 4);
            // Held as long so that a huge unsigned size cannot overflow the bounds check below.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(p + 4));
            if (p + 8 + size > b.Length)
                return $"chunk '{id}' runs past the end";
            if (id == "fmt ")
            {
                // The fmt body starts at p + 8, with the format code at its start and the bits per
                // sample 14 bytes in.
                var format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(p + 8));
                var bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(p + 22));
                if (format != 1 || bits != 16)
                    return $"format {format}, {bits} bits: expected 16-bit PCM";
                // The first data chunk ends the walk, and this flag tells whether the format had
                // been checked by then.
                fmt = true;
            }
            else if (id == "data")
                return !fmt ? "data before fmt" : size == 0 ? "no samples" : null;
            // Chunks are padded to an even length, and the padding is not in the size: a size of 5
            // moves p by 8 + 5 + 1 = 14. The cast is exact because the size was just shown to fit
            // in the array.
            p += 8 + (int)size + (int)(size & 1);
        }
        return "no data chunk";
    }

    [Fact]
    public void Every_entry_names_a_playable_file_and_every_sound_file_has_an_entry()
    {
        var assets = AssetsFolder();
        var entries = Entries(assets);
        var problems = new List<string>();

        foreach (var (section, key, file, group) in entries)
        {
            var wav = Path.Combine(assets, file + ".wav");
            var ogg = Path.Combine(assets, file + ".ogg");
            if (group is not ("Effect" or "Music"))
                problems.Add($"{key}: unknown mixer group '{group}'");
            // Fails when just one side is true: music entries must use the Music group, and the
            // other two sections must not.
            if ((section == "music") != (group == "Music"))
                problems.Add($"{key}: {section} entry routed to '{group}'");
            // When both formats exist, the WAV is the one checked.
            if (File.Exists(wav))
            {
                if (WavProblem(File.ReadAllBytes(wav)) is { } p)
                    problems.Add($"{key}: {file}.wav: {p}");
            }
            else if (File.Exists(ogg))
            {
                var head = File.ReadAllBytes(ogg).AsSpan(0, 4).ToArray();
                if (Encoding.ASCII.GetString(head) != "OggS")
                    problems.Add($"{key}: {file}.ogg is not an Ogg file");
            }
            else
                problems.Add($"{key}: no {file}.wav or .ogg under assets/");
        }

        // The list writes paths with '/', while GetRelativePath uses the platform's separator, so
        // the names are converted before they are compared.
        var named = entries.Select(e => e.File.Replace('/', Path.DirectorySeparatorChar)).ToHashSet();
        foreach (var path in Directory.EnumerateFiles(Path.Combine(assets, "Sounds"), "*.wav"))
        {
            var rel = Path.ChangeExtension(Path.GetRelativePath(assets, path), null);
            if (!named.Contains(rel))
                problems.Add($"{rel}.wav is named by no entry");
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_effect_requests_are_the_49_distinct_sound_messages_each_with_its_own_file()
    {
        var effects = Entries(AssetsFolder()).Where(e => e.Section == "effects").ToList();

        Assert.Equal(49, effects.Count);
        // A repeated key or file would make the distinct count smaller than the total.
        Assert.Equal(effects.Count, effects.Select(e => e.Key).Distinct().Count());
        Assert.Equal(effects.Count, effects.Select(e => e.File).Distinct().Count());
        Assert.All(effects, e => Assert.Matches("^Play[A-Za-z]+Sound$", e.Key));
        Assert.Contains(effects, e => e.Key == "PlayButtonTapSound" && e.File == "Sounds/button_tap");
    }

    [Theory]
    [InlineData("truncated", "RIFF size does not match the file length")]
    [InlineData("float", "format 3, 32 bits: expected 16-bit PCM")]
    [InlineData("not-riff", "not a RIFF/WAVE file")]
    public void The_header_check_rejects_broken_files(string fault, string expected)
    {
        var b = File.ReadAllBytes(Path.Combine(AssetsFolder(), "Sounds", "button_tap.wav"));
        // The untouched file must pass first, so that the fault reported below can come only from
        // the damage.
        Assert.Null(WavProblem(b));
        switch (fault)
        {
            // The header still states the old length, so the RIFF size no longer matches.
            case "truncated": b = b[..(b.Length - 100)]; break;
            // Offsets 20 and 34 are the format code and bit depth when fmt is the first chunk: 12
            // + 8 and 12 + 22.
            case "float": BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 3); BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 32); break;
            case "not-riff": b[0] = (byte)'X'; break;
        }
        Assert.Equal(expected, WavProblem(b));
    }
}
