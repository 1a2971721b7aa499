/*
 * Holds the game's assembly, source text and assets to the rules that the content check depends
 * on. Two tests use reflection to see that component fields carry correct role and message
 * attributes. Another scans the source files for sends by tag, resolves their arguments to
 * constant strings, and compares each pair with the receivers found in the built scene and
 * templates and with the NotBuiltYet list. The remaining tests cover how missed sends are logged
 * and how damaged media files are reported. The source scan reads from the repository on disk, so
 * the tests need the checkout as well as the built assembly.
 */
using System.Collections;
using System.Reflection;
using System.Text.RegularExpressions;
using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.DevTools;
using Lanternfish.Game.State;
using Lanternfish.Tests.Screens;

namespace Lanternfish.Tests.Content;

public sealed class ContentRulesTests : IDisposable
{
    public ContentRulesTests() => ApplicationController.ResetForTests();

    public void Dispose()
    {
        // The send test points this static root at the repository's assets, and it must not carry
        // over into other tests.
        DataSheets.AssetsRoot = null;
        ApplicationController.ResetForTests();
    }

    /// <summary>
    /// The parent of the assets folder. The source scan looks for src/Lanternfish.Game beneath it
    /// and reports file paths relative to it.
    /// </summary>
    private static readonly string RepoRoot = Path.GetFullPath(Path.Combine(ScreenScene.RepoAssets, ".."));

    // ---- field roles ------------------------------------------------------------------------------------

    /// <summary>Number fields whose names speak of events, screens or items but hold none; each says why.</summary>
    private static readonly Dictionary<string, string> NotARole = new()
    {
    };

    [Fact]
    public void Every_number_field_named_for_an_event_a_screen_or_an_item_carries_its_role()
    {
        // Matches anywhere in the name and in any case, so m_ItemNo and m_OnSwitchEventNo are both
        // caught. A false hit belongs in NotARole under the key "Type.field", with the reason as
        // its value.
        var name = new Regex("(?i)(event|screen|item|hint)");
        var missing = new List<string>();
        foreach (var type in typeof(ApplicationController).Assembly.GetTypes())
        {
            if (!typeof(Component).IsAssignableFrom(type) && !IsNestedData(type)) continue;
            // DeclaredOnly visits a field just at the type that declares it. Base types in the
            // assembly get their own turn in the outer loop, which also reaches their private
            // fields.
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The hidden field behind an auto-property has the property's name inside its own,
                // so it would match the pattern although no role attribute was meant for it.
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (!HoldsInts(f.FieldType) || !name.IsMatch(f.Name)) continue;
                var id = $"{type.Name}.{f.Name}";
                if (f.GetCustomAttribute<NumberRoleAttribute>() is null && !NotARole.ContainsKey(id)) missing.Add(id);
            }
        }
        Assert.True(missing.Count == 0, "mark these with [EventNo], [ScreenNo] or [ItemNo], or list why they are none:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_message_field_names_a_string_tag_field_and_bool_switches_that_exist()
    {
        var faults = new List<string>();
        // Counts the fields that carry the attribute, so the floor at the end can tell a clean
        // result from a search that found nothing.
        var marked = 0;
        foreach (var type in typeof(ApplicationController).Assembly.GetTypes().Where(t => typeof(Component).IsAssignableFrom(t)))
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.GetCustomAttribute<MessageAttribute>() is not { } m) continue;
                marked++;
                var id = $"{type.Name}.{f.Name}";
                if (f.FieldType != typeof(string)) faults.Add($"{id}: a message is a string");
                // The two null tests are equal when both are given or both are missing, and either
                // case is a fault. Just one of them may be set.
                if ((m.TagField is null) == (m.Tag is null)) faults.Add($"{id}: give a tag field or a fixed tag, one of them");
                // Names left null are optional here and are skipped. A name that matches no field
                // makes FieldOf return null, whose type then differs from the wanted one, so a
                // misspelling is reported in the same way as a wrong type.
                foreach (var (field, want) in new[] { (m.TagField, typeof(string)), (m.When, typeof(bool)), (m.ToRoomWhen, typeof(bool)) })
                    if (field != null && FieldOf(type, field)?.FieldType != want) faults.Add($"{id}: {field} is no {want.Name} field of {type.Name}");
            }
        Assert.True(marked >= 8, $"only {marked} message fields marked");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Climbs the base classes by hand because GetField on a derived type does not return private
    /// fields of its bases. The climb stops before Component, so fields of the engine's own base
    /// class do not count.
    /// </summary>
    private static FieldInfo? FieldOf(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            if (t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is { } f) return f;
        return null;
    }

    /// <summary>
    /// Accepts int and collections of it, such as int[] and List&lt;int&gt;. An int? or a single
    /// enum field is not covered and so needs no role.
    /// </summary>
    private static bool HoldsInts(Type t) =>
        t == typeof(int) || (t != typeof(string) && typeof(IEnumerable<int>).IsAssignableFrom(t));

    /// <summary>Records and plain classes that components hold in fields (nested in a component, as the room's placed items).</summary>
    private static bool IsNestedData(Type t) =>
        t.DeclaringType is { } d && typeof(Component).IsAssignableFrom(d) && !typeof(Component).IsAssignableFrom(t) &&
        !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute));

    // ---- sends made from code ---------------------------------------------------------------------------

    private static readonly Regex SendToTag = new(@"\bSendToTag\(", RegexOptions.CultureInvariant);
    /// <summary>
    /// Covers three shapes: Find...WithTag(T)?.SendMessage(M), a test "is { } x) x.SendMessage(M)",
    /// and a loop "in FindAllWithTag(T)) x.SendMessage(M)". Neither the tag nor the message may
    /// contain parentheses, so a send that computes its tag with a call is not matched, and does
    /// not appear among the unresolved ones either.
    /// </summary>
    private static readonly Regex FindThenSend = new(
        @"Find(?:All)?WithTag\((?<tag>[^()]+)\)\)?\s*(?:\?\.|is \{ \} (?<v>\w+)\)\s*\k<v>\.|\)\s*\w+\.)SendMessage\((?<msg>[^,()]+)",
        RegexOptions.CultureInvariant);

    /// <summary>(tag, message, where) of every send by tag in the game's code whose tag and message are constants.</summary>
    private static List<(string Tag, string Message, string Where)> CodeSends(List<string> unresolved)
    {
        var sends = new List<(string, string, string)>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot, "src", "Lanternfish.Game"), "*.cs", SearchOption.AllDirectories))
        {
            // Build output under obj can hold generated C# files, which are not the game's own
            // source.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            var text = File.ReadAllText(file);
            var where = Path.GetRelativePath(RepoRoot, file);
            // Unqualified constants belong to the classes of the file (or their bases).
            var classes = Regex.Matches(text, @"\bclass (\w+)|^using static [\w.]*?(\w+);", RegexOptions.Multiline)
                .Select(m => m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value).ToList();
            foreach (Match m in SendToTag.Matches(text))
            {
                // The match ends just after the opening parenthesis, which is where Arguments
                // expects to start.
                var args = Arguments(text, m.Index + m.Length);
                // A call with fewer than two arguments has no tag and message pair to check.
                // Arguments after the second are ignored.
                if (args.Count < 2) continue;
                Add(args[0], args[1], classes, $"{where}: SendToTag({args[0]}, {args[1]})");
            }
            foreach (Match m in FindThenSend.Matches(text))
                Add(m.Groups["tag"].Value, m.Groups["msg"].Value, classes, $"{where}: {m.Value}");
        }
        return sends;

        // Records each combination of tag and message, so a send that chooses between two tags
        // with one message adds two entries. If either side cannot be resolved, the place goes to
        // unresolved and nothing is added.
        void Add(string tagExpr, string messageExpr, List<string> classes, string where)
        {
            var tags = Values(tagExpr, classes);
            var messages = Values(messageExpr, classes);
            if (tags is null || messages is null) { unresolved.Add(where); return; }
            foreach (var t in tags)
                foreach (var msg in messages) sends.Add((t, msg, where));
        }
    }

    /// <summary>The constant values an argument can take: a literal, a constant, or a choice between two of them.</summary>
    private static List<string>? Values(string expr, List<string> classes)
    {
        expr = expr.Trim();
        // The second branch may be a choice itself and is resolved by the recursion: x ? "A" : y ?
        // "B" : "C" gives A, B and C. One branch that is not constant makes the whole expression
        // unresolved, because half the values would hide a possible send.
        if (Regex.Match(expr, @"^[^?]+\?\s*(?<a>[^:]+?)\s*:\s*(?<b>.+)$") is { Success: true } choice)
        {
            var a = Values(choice.Groups["a"].Value, classes);
            var b = Values(choice.Groups["b"].Value, classes);
            return a is null || b is null ? null : a.Concat(b).ToList();
        }
        if (Regex.Match(expr, "^\"([^\"]*)\"$") is { Success: true } lit) return [lit.Groups[1].Value];
        // Only Name and Type.Name are understood. Anything longer or more complex, including a
        // parameter declaration like "string tag", returns null and ends up as unresolved.
        if (Regex.Match(expr, @"^(?:(?<type>\w+)\.)?(?<name>\w+)$") is not { Success: true } id) return null;
        // An unqualified name is tried against the classes found in the file, in the order they
        // appear, and the first that has such a constant wins.
        var owners = id.Groups["type"].Success ? [id.Groups["type"].Value] : classes;
        foreach (var owner in owners)
            if (Constant(owner, id.Groups["name"].Value) is { } v) return [v];
        return null;
    }

    /// <summary>
    /// Finds a type by its simple name in any namespace, then climbs its bases, since a constant
    /// may be inherited. Only const strings count; a static readonly field is not a literal and
    /// gives null.
    /// </summary>
    private static string? Constant(string typeName, string name)
    {
        foreach (var t in typeof(ApplicationController).Assembly.GetTypes().Where(t => t.Name == typeName))
            for (var b = t; b != null; b = b.BaseType)
                if (b.GetField(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly) is { IsLiteral: true } f &&
                    f.GetRawConstantValue() is string v)
                    return v;
        return null;
    }

    /// <summary>The top-level arguments of a call whose opening parenthesis ends at <paramref name="at"/>.</summary>
    private static List<string> Arguments(string text, int at)
    {
        var args = new List<string>();
        // The depth counts brackets opened since the call began, so a comma splits arguments only
        // at depth 0. For Foo(a, b), "Go") the result is Foo(a, b) and "Go", with the quotes kept.
        int depth = 0, start = at;
        var inString = false;
        for (int i = at; i < text.Length; i++)
        {
            var ch = text[i];
            // Brackets and commas inside a string are passed over. A backslash skips the next
            // character too, so an escaped quote does not end the string.
            if (inString) { if (ch == '\\') i++; else if (ch == '"') inString = false; continue; }
            switch (ch)
            {
                case '"': inString = true; break;
                case '(' or '[' or '{': depth++; break;
                // This case must stand before the plain ')' case: a bracket that closes an inner
                // one lowers the depth, and only a ')' at depth 0 ends the call. An empty call
                // yields one empty argument, which the caller drops as too few.
                case ')' or ']' or '}' when depth > 0: depth--; break;
                case ')':
                    args.Add(text[start..i].Trim());
                    return args;
                case ',' when depth == 0:
                    args.Add(text[start..i].Trim());
                    start = i + 1;
                    break;
            }
        }
        // Reached only if the text ends before the call is closed; the arguments completed so far
        // are returned.
        return args;
    }

    [Fact]
    public void Every_send_by_tag_in_the_code_has_a_receiver_in_the_game_or_is_listed_as_still_to_come()
    {
        var unresolved = new List<string>();
        var sends = CodeSends(unresolved);
        // Without this floor, a renamed helper or a changed folder would leave nothing to check
        // and the test would pass.
        Assert.True(sends.Count > 50, $"only {sends.Count} sends found: the scan no longer reads the code");

        // The main scene and every template, built side by side: boards, close-ups, pooled pieces and the inventory's cells carry tags too.
        using var host = new HeadlessHost();
        // The database and the sheet root are in place before the scene loads, so whatever it
        // reads while being built can find them.
        var db = new AssetDatabase(ScreenScene.RepoAssets);
        host.World.SetService(db);
        DataSheets.AssetsRoot = ScreenScene.RepoAssets;
        Scene.Load(host.World, "title");
        var holder = new GameObject(host.World, "Templates");
        // The holder is switched off before any template is placed under it. AllObjects has to
        // include objects under this inactive parent, or receivers that live only in templates
        // would be reported as missing.
        holder.SetActive(false);
        // Only these folders are read, without their subfolders. Receivers in a template folder
        // that is not named here do not count.
        foreach (var dir in new[] { "Board", "Zoom", "Screen", "Pool/Effect", "Pool/ScenePool", "Inventory" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(ScreenScene.RepoAssets, dir), "*.json"))
                TemplateLoader.Instantiate(db.LoadRequired<Template>($"{dir}/{Path.GetFileNameWithoutExtension(file)}"), host.World, holder.Transform);
        var objects = host.World.AllObjects().ToList();

        var faults = new List<string>();
        foreach (var (tag, message, where) in sends.Distinct())
        {
            // Exactly one of received and listed must hold. Both means the list entry is out of
            // date, and neither means the send reaches nothing.
            var received = objects.Any(o => o.CompareTag(tag) && Messaging.Receives(o, message));
            var listed = NotBuiltYet.Find(tag, message) != null;
            if (received && listed) faults.Add($"{where}: \"{message}\" to \"{tag}\" is received now: take it off the list of receivers still to come");
            else if (!received && !listed) faults.Add($"{where}: nothing tagged \"{tag}\" receives \"{message}\"");
        }
        // Unresolved sends do not fail the test by themselves; they are shown as a hint when
        // something else does.
        Assert.True(faults.Count == 0, string.Join("\n", faults) + "\n\nsends not read (not constants): " + string.Join("\n", unresolved));

        // A listed pair that no scene data sends must be sent by the code, or it is stale.
        var data = ContentCheck.Run().NotBuiltYetSends;
        // The place is dropped because the list knows only tag and message.
        var fromCode = sends.Select(s => (s.Tag, s.Message)).ToHashSet();
        var stale = NotBuiltYet.Entries.Where(e => !data.ContainsKey(e) && !fromCode.Contains((e.Tag, e.Message))).ToList();
        Assert.True(stale.Count == 0, "listed as still to come but sent by nothing: " + string.Join(", ", stale));
    }

    [Fact]
    public void The_game_logs_a_send_to_a_receiver_still_to_come_once_as_a_notice_and_other_misses_as_errors()
    {
        // A pair of its own in the list's place: the game's list may be empty when every receiver has landed.
        var e = new ExpectedReceiver("Workshop", "BuildShelf", "the workshop");
        // The function returns the owner for the one expected pair and null for any other.
        // Disposing the result at the end of the test takes this entry out of the shared messaging
        // state again.
        using var gap = Messaging.AddExpectedGaps((tag, message) => tag == e.Tag && message == e.Message ? e.Owner : null);
        using var host = new HeadlessHost();
        var sender = new GameObject(host.World, "sender").AddComponent<Lanternfish.Game.Ads.AdController>();
        // Nothing in this world is tagged Workshop, so all three sends miss. The first logs the
        // notice, the second logs nothing, and the third, with a message that is not listed, logs
        // an error, which makes two lines.
        sender.SendToTag(e.Tag, e.Message);
        sender.SendToTag(e.Tag, e.Message);
        sender.SendToTag(e.Tag, e.Message + "Typo");
        Assert.Equal(
        [
            $"notice: SendMessage {e.Message} to \"{e.Tag}\": not built yet ({e.Owner}); further sends are not logged",
            $"error: SendMessage {e.Message}Typo: no object tagged \"{e.Tag}\"",
        ], host.LogRecorder.Lines);
    }

    // ---- asset files ------------------------------------------------------------------------------------

    [Fact]
    public void A_missing_or_broken_sound_music_or_font_file_of_the_shipped_tables_is_an_error()
    {
        // The files are damaged in a copy, so the repository's assets stay untouched.
        var dir = Path.Combine(Path.GetTempPath(), "lanternfish-media-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyTree(ScreenScene.RepoAssets, dir);
            // A clean start proves that the errors asserted below come from the three changes that
            // follow.
            Assert.True(ContentCheck.Run(new ContentCheckOptions { AssetsRoot = dir }).Clean, "the copy is not clean to start with");

            File.Delete(Path.Combine(dir, "Sounds", "bell.wav"));
            // The file still exists but holds just four bytes, too few for a WAV header. It must
            // therefore be reported as "cannot read" and not as "not found", which the deleted
            // bell file covers.
            File.WriteAllBytes(Path.Combine(dir, "Music", "cafe_theme.wav"), [0x52, 0x49, 0x46, 0x46]);
            File.Delete(Path.Combine(dir, "Fonts", "Korean.otf"));
            var result = ContentCheck.Run(new ContentCheckOptions { AssetsRoot = dir });

            // The index inside effects is left open, so reordering that table does not break the
            // test. The music check below does fix its index, so cafe_theme has to stay first.
            Assert.Contains(result.Errors, x => x.StartsWith("Sounds/sounds.json: effects[") && x.Contains("asset \"Sounds/bell\" not found"));
            Assert.Contains(result.Errors, x => x.StartsWith("Sounds/sounds.json: music[0]: asset \"Music/cafe_theme\": cannot read Music/cafe_theme.wav"));
            Assert.Contains(result.Errors, x => x.Contains("Korean.otf") && x.StartsWith("Fonts/fonts.json"));
            // The scene's own reference to the music is a template fault as well.
            Assert.Contains(result.Errors, x => x.StartsWith("Main/Controllers.json") && x.Contains("Music/cafe_theme"));
        }
        finally { Directory.Delete(dir, true); }
    }

    private static void CopyTree(string from, string to)
    {
        // Folders are made first because File.Copy does not create them. It also throws if the
        // target file exists, so the destination must be new or empty.
        foreach (var d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        // Covers a source without subfolders, where the loop above creates nothing. If the folder
        // is already there, the call does nothing.
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
