/*
 * Reads the JSON of a template or scene into the node tree of a Template, creating no live
 * objects. Parse makes one parser per text and walks it by recursive descent: ParseNode hands each
 * object to ParseObject or ParseInclude, and these pass component fields to ParseMembers and
 * ParseValue, which give the setters that TemplateLoader applies to each instance. A bad value is
 * recorded in a shared problem list and the walk goes on, with a shared current object path naming
 * the place. References inside the template are gathered on the way and checked once the tree is
 * complete, while those starting with '/' are left on the Template for the loader to find in a
 * world.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Lanternfish.Engine;

/// <summary>
/// Turns a template file into the model, checking every key, type name, field name, value kind, reference inside
/// the template and asset reference; every problem is collected and thrown together.
/// </summary>
internal sealed class TemplateParser
{
    /// <summary>
    /// DeclaredOnly because FindMember climbs the base classes itself: reflection does not return a
    /// base class's private fields when asked on the derived type, and the climb has to stop at the
    /// engine's bases.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly AssetDatabase _db;
    private readonly Template _t;
    /// <summary>
    /// Besides being thrown at the end, its count is compared before and after by ParseNested to
    /// learn whether any member failed, so a problem must be added here at the moment it is found.
    /// </summary>
    private readonly List<TemplateProblem> _problems = new();
    /// <summary>
    /// Each reference is kept with a problem whose message is still empty. The place is fixed while
    /// parsing, and CheckInsideRefs fills in the message if the reference turns out to be bad.
    /// </summary>
    private readonly List<(RefValue Ref, TemplateProblem Where)> _insideRefs = new();
    private readonly List<ButtonCall> _insideCalls = new();
    /// <summary>
    /// Path of the object being parsed, stamped on each problem as it is made. It must be set
    /// before anything in the object is checked and put back afterwards, or problems would name the
    /// wrong object.
    /// </summary>
    private string _object = "";

    private TemplateParser(AssetDatabase db, Template t)
    {
        _db = db;
        _t = t;
    }

    /// <summary>
    /// Fills the given template in place. Ready is set only when no problem was found, and
    /// InstantiateAll refuses a template that is not Ready, so a tree left half filled by a failed
    /// parse is not built.
    /// </summary>
    public static void Parse(AssetDatabase db, Template t, string json)
    {
        var p = new TemplateParser(db, t);
        p.Run(json);
        if (p._problems.Count > 0) throw new TemplateException(p._problems);
        t.Ready = true;
    }

    private void Run(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, JsonOptions); }
        catch (JsonException e)
        {
            Problem(null, $"not valid JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}): {e.Message}");
            return;
        }
        // JsonElements cannot be read once the document is disposed, so whatever the model keeps
        // has to be turned into plain values inside this block. The check after it works on the
        // model alone.
        using (doc)
        {
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object) { Problem(null, $"expected an object at the top, got {Kind(top)}"); return; }
            // The presence of an "objects" key alone makes the file a scene with any number of
            // roots. Without it the top object itself is the single root.
            if (top.TryGetProperty("objects", out var objects))
            {
                _t.IsScene = true;
                foreach (var prop in top.EnumerateObject())
                    if (prop.Name != "objects") Problem(prop.Name, "unknown key in a scene file (only \"objects\")");
                if (objects.ValueKind != JsonValueKind.Array) Problem("objects", $"expected a list of objects, got {Kind(objects)}");
                else
                    foreach (var o in objects.EnumerateArray())
                        if (ParseNode(o, "") is { } n) _t.Roots.Add(n);
            }
            else if (ParseNode(top, "") is { } root) _t.Roots.Add(root);
        }
        // Waits until the roots are parsed, because a reference may name an object that comes
        // later in the file. It also runs when other problems were found, so that they are thrown
        // together.
        CheckInsideRefs();
    }

    // ---- objects ------------------------------------------------------------------------------------

    private NodeModel? ParseNode(JsonElement e, string parentPath)
    {
        // The object and include parsers overwrite the current path, so it is saved here and
        // restored in the finally block, on early returns and exceptions too. Problems found
        // afterwards in the parent then carry the parent's path again.
        var outer = _object;
        _object = parentPath;
        try
        {
            if (e.ValueKind != JsonValueKind.Object) { Problem(null, $"expected an object, got {Kind(e)}"); return null; }
            // A "template" key of any kind of value selects the include form, so a wrong value
            // there is reported as a bad include and not as an unknown key of an object.
            return e.TryGetProperty("template", out _) ? ParseInclude(e, parentPath) : ParseObject(e, parentPath);
        }
        finally { _object = outer; }
    }

    /// <summary>
    /// Returns a node even when parts of it are wrong, so that its components and children are
    /// still checked in the same pass. The recorded problems stop the template from becoming Ready.
    /// </summary>
    private NodeModel ParseObject(JsonElement e, string parentPath)
    {
        var n = new NodeModel();
        if (!e.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String)
            Problem("name", "every object needs a \"name\" string");
        else n.Name = CheckName(name.GetString()!);
        // Set before the other keys are read so that their problems show this object's path. A
        // missing or empty name appears as "?", for example "Menu/?".
        _object = Join(parentPath, n.Name.Length > 0 ? n.Name : "?");

        // This pass reports unknown keys and reads the simple values. Placement, components and
        // children are only recognised here and read below, in a fixed order that does not depend
        // on the order in the file.
        foreach (var prop in e.EnumerateObject())
        {
            var v = prop.Value;
            switch (prop.Name)
            {
                case "name": break;
                case "tag":
                    if (v.ValueKind == JsonValueKind.String) n.Tag = v.GetString();
                    else Problem("tag", $"expected a string, got {Kind(v)}");
                    break;
                case "active":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) n.Active = v.GetBoolean();
                    else Problem("active", $"expected true or false, got {Kind(v)}");
                    break;
                case "transform":
                case "rect":
                    break;
                case "components":
                case "children":
                    // A value that is not a list is reported here, which is why the code below can
                    // skip it without a message.
                    if (v.ValueKind != JsonValueKind.Array) Problem(prop.Name, $"expected a list, got {Kind(v)}");
                    break;
                default:
                    Problem(prop.Name, "unknown key (an object has name, tag, active, transform or rect, components, children)");
                    break;
            }
        }

        var hasTransform = e.TryGetProperty("transform", out var tr);
        var hasRect = e.TryGetProperty("rect", out var rc);
        if (hasTransform && hasRect) Problem("rect", "an object has either \"transform\" or \"rect\", not both");
        // When both keys are given, which is already a problem, the rectangle is the one taken
        // further. The loader passes this flag to the GameObject constructor, so it decides which
        // kind of transform the object gets.
        n.IsRect = hasRect;
        if (hasRect) n.Placement = ParsePlacement(rc, rect: true, "rect");
        else if (hasTransform) n.Placement = ParsePlacement(tr, rect: false, "transform");

        if (e.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
        {
            // Counts entries in the file, including those that fail to parse, so that
            // "components[2]" in a message is the third entry of the list as written.
            int i = 0;
            foreach (var c in comps.EnumerateArray())
                if (ParseComponent(c, i++) is { } cm) n.Components.Add(cm);
        }
        if (e.TryGetProperty("children", out var kids) && kids.ValueKind == JsonValueKind.Array)
        {
            // This object's full path becomes the parent path of each child: under "Menu/Panel", a
            // child "Button" reports its problems as "Menu/Panel/Button".
            var here = _object;
            foreach (var k in kids.EnumerateArray())
                if (ParseNode(k, here) is { } child) n.Children.Add(child);
            _object = here;
        }
        return n;
    }

    /// <summary>
    /// An include keeps a link to the other template plus its own overrides, and no nodes are
    /// copied. The loader later builds the included root and lays the name, placement and fields
    /// given here over it.
    /// </summary>
    private NodeModel ParseInclude(JsonElement e, string parentPath)
    {
        var n = new NodeModel();
        var tp = e.GetProperty("template");
        string? path = tp.ValueKind == JsonValueKind.String ? tp.GetString() : null;
        if (e.TryGetProperty("name", out var name))
        {
            if (name.ValueKind == JsonValueKind.String) n.NameOverride = CheckName(name.GetString()!);
            else Problem("name", $"expected a string, got {Kind(name)}");
        }
        // A provisional label, because the included root's name is not known until its template
        // has loaded. Without a name override, a path "door" under "Level" shows as "Level/<door>"
        // until then.
        _object = Join(parentPath, n.NameOverride ?? $"<{path ?? "?"}>");
        if (path is null) { Problem("template", $"expected a template path, got {Kind(tp)}"); n.Broken = true; }

        foreach (var prop in e.EnumerateObject())
            if (prop.Name is not ("template" or "name" or "transform" or "rect" or "fields"))
                Problem(prop.Name, "unknown key in an include (only template, name, transform, rect, fields)");

        if (path != null)
        {
            // Asked before loading, so that including a template whose parse is still under way
            // ends as a problem here and does not start another nested load.
            if (_db.IsParsing(path)) { Problem("template", $"template \"{path}\" includes itself"); n.Broken = true; }
            else
            {
                // LoadAsset has already reported the reason when this is null. The node is only
                // marked Broken, which keeps FindNode from causing a second report for references
                // that lead into it.
                var inc = LoadAsset(path, typeof(Template), "template") as Template;
                if (inc is null) n.Broken = true;
                else if (inc.IsScene) { Problem("template", $"\"{path}\" is a scene and cannot be included"); n.Broken = true; }
                else
                {
                    n.Include = inc;
                    // Each included template is listed once, however often it is used. The loader
                    // follows this list to find the scene references of nested templates.
                    if (!_t.Includes.Contains(inc)) _t.Includes.Add(inc);
                    _object = Join(parentPath, n.EffectiveName);
                }
            }
        }

        var hasTransform = e.TryGetProperty("transform", out var tr);
        var hasRect = e.TryGetProperty("rect", out var rc);
        if (hasTransform && hasRect) Problem("rect", "an include has either \"transform\" or \"rect\", not both");
        // Null when the include did not load. Neither comparison below is then true, so a failed
        // include gives no extra complaint about its placement. Otherwise the kinds must match,
        // because the loader creates the object with the included root's kind.
        var innerIsRect = n.Effective?.IsRect;
        if (hasRect)
        {
            n.Placement = ParsePlacement(rc, rect: true, "rect");
            if (innerIsRect == false) Problem("rect", "the included template's root has a transform, not a rectangle");
        }
        else if (hasTransform)
        {
            n.Placement = ParsePlacement(tr, rect: false, "transform");
            if (innerIsRect == true) Problem("transform", "the included template's root has a rectangle: override it with \"rect\"");
        }
        if (e.TryGetProperty("fields", out var fields)) ParseFieldOverrides(fields, n);
        return n;
    }

    /// <summary>
    /// "fields": {"ComponentType": {"m_Field": value}} sets fields of the included root's component of that type
    /// over what the included template gives, checked like the component's own fields.
    /// </summary>
    private void ParseFieldOverrides(JsonElement fields, NodeModel n)
    {
        if (fields.ValueKind != JsonValueKind.Object) { Problem("fields", $"expected an object of component types, got {Kind(fields)}"); return; }
        // Null when the include failed. The match against the root's components is then skipped,
        // but type and field names are still checked below.
        var root = n.Effective;
        var seen = new HashSet<Type>();
        foreach (var prop in fields.EnumerateObject())
        {
            var at = $"fields.{prop.Name}";
            var type = ComponentTypes.Resolve(prop.Name, out var error);
            if (type is null) { Problem(at, error!); continue; }
            // Compares resolved types, not the key text, so a repeated key or two keys that
            // resolve to one type are both refused.
            if (!seen.Add(type)) { Problem(at, $"{type.Name} is given twice"); continue; }
            if (root != null)
            {
                // Matches the exact type, as the loader does when it applies overrides: a
                // component of a derived type does not count. The loader would set every component
                // of that type, so more than one match is refused.
                var matching = root.Components.Count(c => c.Type == type);
                if (matching == 0)
                {
                    var has = root.Components.Count == 0 ? "none" : string.Join(", ", root.Components.Select(c => c.Type.Name));
                    Problem(at, $"the included template's root has no {type.Name} component (it has {has})");
                }
                else if (matching > 1) Problem(at, $"the included template's root has {matching} {type.Name} components: which one to set is unclear");
            }
            var setters = new List<MemberSetter>();
            ParseMembers(prop.Value, type, type.Name, setters);
            n.FieldOverrides.Add((type, setters));
        }
    }

    private string CheckName(string name)
    {
        // '/' separates the parts of object paths. An object named "A/B" could not be reached,
        // because FindNode would look for a child "B" of "A". The bad name is still returned so
        // that parsing can go on.
        if (name.Length == 0) Problem("name", "an object name cannot be empty");
        else if (name.Contains('/')) Problem("name", $"an object name cannot contain '/' (\"{name}\")");
        return name;
    }

    /// <summary>
    /// Assigns only the parts whose keys are present, so an include can override the position
    /// alone. The key is the prefix in messages, as in "rect.pivot".
    /// </summary>
    private PlacementModel ParsePlacement(JsonElement e, bool rect, string key)
    {
        var p = new PlacementModel();
        if (e.ValueKind != JsonValueKind.Object) { Problem(key, $"expected an object, got {Kind(e)}"); return p; }
        foreach (var prop in e.EnumerateObject())
        {
            var where = $"{key}.{prop.Name}";
            var v = prop.Value;
            switch (prop.Name)
            {
                // Guarded cases apply only to rectangles. The same "position" key takes two
                // numbers in a rect and three in a transform, and "pivot" in a transform falls
                // through to the unknown key message.
                case "position" when rect: p.AnchoredPosition = Vec2(v, where); break;
                case "position": p.Position = Vec3(v, where); break;
                case "rotation": p.Euler = Vec3(v, where); break;
                case "scale": p.Scale = Vec3(v, where); break;
                case "anchorMin" when rect: p.AnchorMin = Vec2(v, where); break;
                case "anchorMax" when rect: p.AnchorMax = Vec2(v, where); break;
                case "pivot" when rect: p.Pivot = Vec2(v, where); break;
                case "size" when rect: p.Size = Vec2(v, where); break;
                default:
                    Problem(where, rect
                        ? "unknown key (a rect has anchorMin, anchorMax, pivot, position, size, scale, rotation)"
                        : "unknown key (a transform has position, rotation, scale)");
                    break;
            }
        }
        return p;
    }

    private Vector2? Vec2(JsonElement v, string where) => Floats(v, 2, where) is { } f ? new Vector2(f[0], f[1]) : null;
    private Vector3? Vec3(JsonElement v, string where) => Floats(v, 3, where) is { } f ? new Vector3(f[0], f[1], f[2]) : null;

    /// <summary>
    /// Gives null after reporting a problem, so callers need not report again. The optional second
    /// count allows a shorter form: with 4 and 3, lists of four or three numbers pass and a list of
    /// two is refused.
    /// </summary>
    private float[]? Floats(JsonElement v, int count, string where, int? orCount = null)
    {
        // -1 stands for "not a list" and equals no wanted count, so a wrong kind and a wrong
        // length share one message. When orCount is null the second comparison is always unequal,
        // which leaves count as the only length allowed.
        var n = v.ValueKind == JsonValueKind.Array ? v.GetArrayLength() : -1;
        if (n != count && n != orCount)
        {
            var want = orCount is { } o ? $"{count} or {o}" : $"{count}";
            Problem(where, $"expected a list of {want} numbers, got {Kind(v)}");
            return null;
        }
        var r = new float[n];
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) { Problem(where, $"expected numbers, got {Kind(x)} at [{i}]"); return null; }
            r[i++] = (float)x.GetDouble();
        }
        return r;
    }

    // ---- components and values --------------------------------------------------------------------------

    private ComponentModel? ParseComponent(JsonElement c, int index)
    {
        // Problems are placed by index until the type is known, and by type name after that, such
        // as "components[1].type" and then "Door.enabled".
        var where = $"components[{index}]";
        if (c.ValueKind != JsonValueKind.Object) { Problem(where, $"expected an object, got {Kind(c)}"); return null; }
        foreach (var prop in c.EnumerateObject())
            if (prop.Name is not ("type" or "enabled" or "fields"))
                Problem($"{where}.{prop.Name}", "unknown key in a component (only type, enabled, fields)");

        if (!c.TryGetProperty("type", out var tn) || tn.ValueKind != JsonValueKind.String)
        {
            Problem(where, "a component needs a \"type\" string");
            return null;
        }
        var typeName = tn.GetString()!;
        var type = ComponentTypes.Resolve(typeName, out var error);
        if (type is null) { Problem($"{where}.type", error!); return null; }
        var cm = new ComponentModel { Type = type };
        if (c.TryGetProperty("enabled", out var en))
        {
            if (en.ValueKind is JsonValueKind.True or JsonValueKind.False) cm.Enabled = en.GetBoolean();
            else Problem($"{type.Name}.enabled", $"expected true or false, got {Kind(en)}");
        }
        if (c.TryGetProperty("fields", out var fields))
            ParseMembers(fields, type, type.Name, cm.Fields);
        return cm;
    }

    /// <summary>
    /// Shared by components, include overrides and nested objects. Setters are added in file order,
    /// which is the order the loader applies them in. A field that fails adds no setter, and its
    /// problem has already been recorded.
    /// </summary>
    private void ParseMembers(JsonElement fields, Type type, string where, List<MemberSetter> into)
    {
        if (fields.ValueKind != JsonValueKind.Object) { Problem(where, $"expected an object of fields, got {Kind(fields)}"); return; }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var prop in fields.EnumerateObject())
        {
            var at = $"{where}.{prop.Name}";
            // JsonDocument keeps duplicate keys and enumerates both, so without this check the
            // later value would silently be set over the earlier one.
            if (!seen.Add(prop.Name)) { Problem(at, "given twice"); continue; }
            var member = FindMember(type, prop.Name, out var memberType);
            if (member is null) { Problem(at, $"{type.Name} has no field or settable property \"{prop.Name}\""); continue; }
            if (ParseValue(prop.Value, memberType!, at) is { } v) into.Add(new MemberSetter(member, memberType!, v, at));
        }
    }

    /// <summary>An instance field or settable property by name, on the class or a base (short of the engine's own bases).</summary>
    internal static MemberInfo? FindMember(Type type, string name, out Type? memberType)
    {
        // Goes from the derived class upwards, so a member that hides a base member of the same
        // name is the one found.
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            if (t.GetField(name, Members) is { } f && !f.IsLiteral)
            {
                memberType = f.FieldType;
                return f;
            }
            if (t.GetProperty(name, Members) is { } p && p.GetIndexParameters().Length == 0)
            {
                memberType = p.PropertyType;
                // SetMethod is returned whatever its access, so private and init setters count as
                // settable. A computed property has neither a setter nor a backing field, and the
                // search then goes on in the base class.
                if (p.SetMethod != null) return p;
                // A get-only auto-property keeps its value in a backing field.
                if (t.GetField($"<{name}>k__BackingField", Members) is { } backing) return backing;
            }
        }
        memberType = null;
        return null;
    }

    /// <summary>
    /// A null result means that a problem has been recorded, while a JSON null that the type allows
    /// becomes a ConstValue holding null. Callers rely on the difference: the first drops the
    /// field, the second sets it to null.
    /// </summary>
    private ValueModel? ParseValue(JsonElement v, Type type, string where)
    {
        // Unwrapped first, so that an int? takes null here and otherwise follows the same rules as
        // an int.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return v.ValueKind == JsonValueKind.Null ? new ConstValue(null) : ParseValue(v, inner, where);

        if (v.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType) return new ConstValue(null);
            return Fail(where, $"null is not a {TypeName(type)}");
        }

        if (type == typeof(string))
            return v.ValueKind == JsonValueKind.String ? new ConstValue(v.GetString()) : Fail(where, $"expected a string, got {Kind(v)}");
        if (type == typeof(bool))
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstValue(v.GetBoolean()) : Fail(where, $"expected true or false, got {Kind(v)}");
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            if (v.ValueKind != JsonValueKind.Number) return Fail(where, $"expected a number, got {Kind(v)}");
            return new ConstValue(type == typeof(float) ? (float)v.GetDouble() : type == typeof(double) ? v.GetDouble() : v.GetDecimal());
        }
        if (IsInteger(type))
        {
            if (v.ValueKind != JsonValueKind.Number) return Fail(where, $"expected a whole number, got {Kind(v)}");
            return Integer(v, type, where) is { } i ? new ConstValue(i) : null;
        }
        // The tests for specific types must stay ahead of IsPlain. Enums, Rect and Color are value
        // types too and could be taken there for nested objects with fields.
        if (type.IsEnum) return ParseEnum(v, type, where);
        if (type == typeof(Vector2)) return Floats(v, 2, where) is { } a ? new ConstValue(new Vector2(a[0], a[1])) : null;
        if (type == typeof(Vector3)) return Floats(v, 3, where) is { } b ? new ConstValue(new Vector3(b[0], b[1], b[2])) : null;
        if (type == typeof(Vector4)) return Floats(v, 4, where) is { } c ? new ConstValue(new Vector4(c[0], c[1], c[2], c[3])) : null;
        // Rotations are written as three Euler angles and stored as a quaternion. A list of four
        // quaternion parts is refused.
        if (type == typeof(Quaternion)) return Floats(v, 3, where) is { } d ? new ConstValue(Quat.Euler(d[0], d[1], d[2])) : null;
        if (type == typeof(Rect)) return Floats(v, 4, where) is { } r ? new ConstValue(new Rect(r[0], r[1], r[2], r[3])) : null;
        if (type == typeof(Color)) return ParseColor(v, where);
        if (type == typeof(UiEvent)) return ParseUiEvent(v, where);
        if (type == typeof(GameObject) || typeof(Transform).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type))
            return ParseRef(v, type, where);
        if (typeof(Asset).IsAssignableFrom(type)) return ParseAssetRef(v, type, where);
        if (ListElement(type, out var elem, out var isArray)) return ParseList(v, elem!, isArray, where);
        if (IsPlain(type)) return ParseNested(v, type, where);
        return Fail(where, $"fields of type {TypeName(type)} cannot be set from a template");
    }

    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ||
        t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong);

    /// <summary>
    /// Boxes the number as exactly the field's type. ulong is read on its own because values above
    /// 9223372036854775807 do not fit a long. The other types go through long: 300 for a byte
    /// overflows in ChangeType and 2.5 fails TryGetInt64, and both end in the same problem.
    /// </summary>
    private object? Integer(JsonElement v, Type type, string where)
    {
        if (type == typeof(ulong))
        {
            if (v.TryGetUInt64(out var u)) return u;
        }
        else if (v.TryGetInt64(out var l))
        {
            try { return Convert.ChangeType(l, type, System.Globalization.CultureInfo.InvariantCulture); }
            catch (OverflowException) { }
        }
        Problem(where, $"{v.GetRawText()} is not a whole number that fits a {TypeName(type)}");
        return null;
    }

    private ValueModel? ParseEnum(JsonElement v, Type type, string where)
    {
        var flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            // Enum.TryParse also accepts numbers inside strings, so text starting with a digit or
            // '-' is turned away first: "3" is refused while a plain 3 is handled below. Names are
            // case-sensitive. Flags enums skip IsDefined, because a combination of flags need not
            // have a name of its own.
            if (s.Length > 0 && !char.IsDigit(s[0]) && s[0] != '-' && Enum.TryParse(type, s, false, out var e) && (flags || Enum.IsDefined(type, e!)))
                return new ConstValue(e);
            return Fail(where, $"\"{s}\" is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n))
        {
            var e = Enum.ToObject(type, n);
            if (flags || Enum.IsDefined(type, e)) return new ConstValue(e);
            return Fail(where, $"{n} is not a value of {type.Name}");
        }
        return Fail(where, $"expected a name or number of {type.Name}, got {Kind(v)}");
    }

    private ValueModel? ParseColor(JsonElement v, string where)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            try { return new ConstValue(Color.FromHex(v.GetString()!)); }
            catch (FormatException e) { return Fail(where, e.Message); }
        }
        // Three numbers give an opaque color: [1, 0, 0] becomes 1, 0, 0 with alpha 1. Hex text is
        // handled above, where a FormatException is turned into a problem.
        if (Floats(v, 4, where, orCount: 3) is not { } f) return null;
        return new ConstValue(new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f));
    }

    private ValueModel? ParseRef(JsonElement v, Type type, string where)
    {
        if (!TryKeyed(v, "ref", where, out var path)) return null;
        // TryKeyed lets an empty string through. In a template FindNode would split it into no
        // parts and answer with the root, so it is refused here and "." is required instead.
        if (path.Length == 0) return Fail(where, "empty reference path (use \".\" for the template's root)");
        var scene = path.StartsWith('/');
        var r = new RefValue(path, scene, type);
        // Built now because the current object path will have moved on by the time the reference
        // is checked. The same RefValue goes into the setter and into the list, so the value
        // checked is the value used.
        var at = new TemplateProblem(_t.File, _object, where, "");
        if (scene) _t.SceneRefs.Add((r, at));
        else _insideRefs.Add((r, at));
        return r;
    }

    private ValueModel? ParseAssetRef(JsonElement v, Type type, string where)
    {
        if (!TryKeyed(v, "asset", where, out var path)) return null;
        if (!AssetDatabase.CanLoad(type)) return Fail(where, $"assets of type {type.Name} cannot be named in a template");
        var a = LoadAsset(path, type, where);
        return a is null ? null : new ConstValue(a);
    }

    /// <summary>Loads an asset named by the template; a missing or bad one becomes a problem here.</summary>
    private Asset? LoadAsset(string path, Type type, string where)
    {
        // Loading can fail in two ways. An error text becomes a problem at this place. A
        // TemplateException, as from a broken included template, has its problems added unchanged,
        // so they keep the file and object they were found in.
        try
        {
            var (a, error) = _db.TryLoad(path, type);
            if (a != null)
            {
                if (!_t.AssetRefs.Contains(a)) _t.AssetRefs.Add(a);
                return a;
            }
            error ??= $"no {type.Name} at \"{path}\"";
            // A bad path is the template's fault; a missing or broken file is one the game can do without.
            if (_db.GoesOnWithoutMedia && AssetDatabase.IsMedia(type) && AssetDatabase.TryNormalize(path, out _, out _))
            {
                a = _db.StandIn(path, type, $"{_t.File}: {error}");
                if (!_t.AssetRefs.Contains(a)) _t.AssetRefs.Add(a);
                return a;
            }
            Problem(where, error);
        }
        catch (TemplateException e) { _problems.AddRange(e.Problems); }
        return null;
    }

    /// <summary>
    /// Extra keys are reported but the result is still true, so the path itself is checked as well.
    /// On false the problem has been recorded and path is empty.
    /// </summary>
    private bool TryKeyed(JsonElement v, string key, string where, out string path)
    {
        path = "";
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty(key, out var p) || p.ValueKind != JsonValueKind.String)
        {
            Problem(where, $"expected {{\"{key}\": \"path\"}}, got {Kind(v)}");
            return false;
        }
        foreach (var prop in v.EnumerateObject())
            if (prop.Name != key) Problem($"{where}.{prop.Name}", $"unknown key beside \"{key}\"");
        path = p.GetString()!;
        return true;
    }

    /// <summary>
    /// Goes on past a bad call so that the problems of later calls are found too, but gives null
    /// for the whole event if any call is wrong.
    /// </summary>
    private ValueModel? ParseUiEvent(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Array) return Fail(where, $"expected a list of calls {{\"target\", \"method\", \"arg\"}}, got {Kind(v)}");
        var calls = new List<(RefValue, string, object?)>();
        var ok = true;
        int i = 0;
        foreach (var c in v.EnumerateArray())
        {
            var at = $"{where}[{i++}]";
            if (c.ValueKind != JsonValueKind.Object) { Problem(at, $"expected a call object, got {Kind(c)}"); ok = false; continue; }
            foreach (var prop in c.EnumerateObject())
                if (prop.Name is not ("target" or "method" or "arg"))
                {
                    Problem($"{at}.{prop.Name}", "unknown key in a call (only target, method, arg)");
                    ok = false;
                }
            RefValue? target = null;
            TemplateProblem? targetAt = null;
            if (!c.TryGetProperty("target", out var tv) || tv.ValueKind != JsonValueKind.String || tv.GetString()!.Length == 0)
                Problem($"{at}.target", "a call needs a \"target\" object path");
            else
            {
                var path = tv.GetString()!;
                // Targets are plain path strings and always mean the GameObject. Which component
                // receives the call is not written in the file: the method is checked later
                // against the component types of that object.
                target = new RefValue(path, path.StartsWith('/'), typeof(GameObject));
                targetAt = new TemplateProblem(_t.File, _object, $"{at}.target", "");
                // The target is recorded even if the rest of the call turns out bad, so a wrong
                // path is reported in the same run.
                if (target.Scene) _t.SceneRefs.Add((target, targetAt));
                else _insideRefs.Add((target, targetAt));
            }
            string? method = null;
            if (!c.TryGetProperty("method", out var mv) || mv.ValueKind != JsonValueKind.String || mv.GetString()!.Length == 0)
                Problem($"{at}.method", "a call needs a \"method\" name");
            else method = mv.GetString();
            object? arg = null;
            var argOk = true;
            if (c.TryGetProperty("arg", out var av))
            {
                switch (av.ValueKind)
                {
                    case JsonValueKind.Null: break;
                    case JsonValueKind.True or JsonValueKind.False: arg = av.GetBoolean(); break;
                    case JsonValueKind.String: arg = av.GetString(); break;
                    case JsonValueKind.Number:
                        var raw = av.GetRawText();
                        // The way a number is written picks its type: 3 is an int, while 3.0 and
                        // 3e0 are floats. A whole number too large for an int, such as 3000000000,
                        // also becomes a float.
                        if (raw.IndexOfAny(['.', 'e', 'E']) < 0 && av.TryGetInt32(out var iv)) arg = iv;
                        else arg = (float)av.GetDouble();
                        break;
                    default:
                        Problem($"{at}.arg", $"an argument is an int, float, bool or string, got {Kind(av)}");
                        argOk = false;
                        break;
                }
            }
            if (target is null || method is null || !argOk) { ok = false; continue; }
            calls.Add((target, method, arg));
            // The argument type is null when the argument is absent or null. Calls on scene
            // objects are left to the loader, since the target's components are known only once it
            // is found in a world.
            var call = new ButtonCall(target, method, arg?.GetType(), new TemplateProblem(_t.File, _object, $"{at}.method", ""));
            if (target.Scene) _t.SceneCalls.Add(call);
            else _insideCalls.Add(call);
        }
        return ok ? new UiEventValue(calls) : null;
    }

    /// <summary>
    /// Accepts one-dimensional arrays, List and the listed interfaces. Dictionaries and sets give
    /// false, and ParseValue then refuses the field, as its IsPlain test rejects System types.
    /// </summary>
    private static bool ListElement(Type type, out Type? elem, out bool isArray)
    {
        isArray = false;
        elem = null;
        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1) return false;
            elem = type.GetElementType();
            isArray = true;
            return true;
        }
        if (!type.IsGenericType) return false;
        var def = type.GetGenericTypeDefinition();
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(ICollection<>) ||
            def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>))
        {
            elem = type.GenericTypeArguments[0];
            return true;
        }
        return false;
    }

    /// <summary>
    /// Checks each element even after one has failed, and gives null if any did, so a list is never
    /// set with elements missing. Elements are placed by index, as in "Spawner.m_Points[2]".
    /// </summary>
    private ValueModel? ParseList(JsonElement v, Type elem, bool isArray, string where)
    {
        if (v.ValueKind != JsonValueKind.Array) return Fail(where, $"expected a list, got {Kind(v)}");
        var items = new List<ValueModel>();
        var ok = true;
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            var item = ParseValue(x, elem, $"{where}[{i++}]");
            if (item is null) ok = false;
            else items.Add(item);
        }
        return ok ? new ListValue(elem, isArray, items.ToArray()) : null;
    }

    /// <summary>A class or struct of our own that holds data: no engine object, no framework type, nothing abstract.</summary>
    private static bool IsPlain(Type t)
    {
        if (t.IsAbstract || t.IsInterface || t.IsPointer || t.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(t)) return false;
        // The dot in the prefix matters: "System.Text" is refused but a namespace such as
        // "Systems.Combat" is not. Types without a namespace are accepted.
        if (t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal))) return false;
        return t.IsValueType || t.IsClass;
    }

    private ValueModel? ParseNested(JsonElement v, Type type, string where)
    {
        if (v.ValueKind != JsonValueKind.Object) return Fail(where, $"expected an object of {TypeName(type)} fields, got {Kind(v)}");
        ConstructorInfo? ctor = null;
        // A null ctor covers structs and classes with a parameterless constructor of any access.
        // Any other class gets its public constructor with the most parameters, and without a
        // public one the value is refused.
        if (!type.IsValueType && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            ctor = type.GetConstructors().OrderByDescending(c => c.GetParameters().Length).FirstOrDefault();
            if (ctor is null) return Fail(where, $"{TypeName(type)} has no constructor the loader can call");
        }
        var members = new List<MemberSetter>();
        // ParseMembers returns nothing, so the number of problems before and after tells whether a
        // member failed. One bad or unknown field makes the whole nested value null.
        var before = _problems.Count;
        ParseMembers(v, type, where, members);
        return _problems.Count == before ? new NestedValue(type, ctor, members.ToArray()) : null;
    }

    // ---- references inside the template ---------------------------------------------------------------

    private void CheckInsideRefs()
    {
        // Calls are checked first, against the component types of their target. ParseUiEvent puts
        // each inside target in the reference list as well, so the loop below reports a missing
        // one.
        foreach (var call in _insideCalls)
        {
            var (node, _) = FindNode(call.Target.Path);
            // A target that is not there is reported as a reference.
            if (node?.Effective is not { } eff) continue;
            if (call.Problem(eff.Components.Select(c => c.Type), call.Target.Path) is { } p) _problems.Add(p);
        }
        foreach (var (r, at) in _insideRefs)
        {
            var (node, broken) = FindNode(r.Path);
            if (broken) continue; // below an include that failed: already reported
            if (node is null)
            {
                _problems.Add(at with { Message = $"reference \"{r.Path}\" names no object in the template" });
                continue;
            }
            var eff = node.Effective;
            if (eff is null) continue;
            string? missing = null;
            // A component of a derived type satisfies a reference to its base type. RectTransform
            // is tested through IsRect, since the transform is not among the node's components.
            if (r.Target == typeof(RectTransform) && !eff.IsRect) missing = "a rectangle";
            else if (typeof(Component).IsAssignableFrom(r.Target) && !eff.Components.Any(c => r.Target.IsAssignableFrom(c.Type)))
                missing = $"a {r.Target.Name} component";
            if (missing != null) _problems.Add(at with { Message = $"reference \"{r.Path}\": the object has no {missing}" });
        }
    }

    /// <summary>The node at a path inside this template, walking into included templates as the instance will.</summary>
    private (NodeModel? Node, bool Broken) FindNode(string path)
    {
        // Paths start differently in the two kinds of file. In a scene the first part names a
        // root, so "Menu/Button" is the child of root "Menu". In a template they start below the
        // single root, so "Panel/Button" begins at its child "Panel", "." is the root itself and
        // "./Panel" equals "Panel". Among siblings with the same name the first one wins.
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        NodeModel? cur;
        int start;
        if (_t.IsScene)
        {
            if (parts.Length == 0) return (null, false);
            cur = _t.Roots.FirstOrDefault(n => n.EffectiveName == parts[0]);
            start = 1;
        }
        else
        {
            cur = _t.Roots.FirstOrDefault();
            start = parts.Length > 0 && parts[0] == "." ? 1 : 0;
        }
        for (int i = start; cur != null && i < parts.Length; i++)
        {
            // For an include this is the included root, so the walk goes on among that template's
            // children. Null means the include failed: the result is then Broken, not merely
            // missing, and the caller stays quiet.
            var eff = cur.Effective;
            if (eff is null) return (null, true);
            cur = eff.Children.FirstOrDefault(c => c.EffectiveName == parts[i]);
        }
        if (cur != null && cur.Broken) return (null, true);
        return (cur, false);
    }

    // ---- helpers ------------------------------------------------------------------------------------

    private ValueModel? Fail(string where, string message)
    {
        // Records the problem and gives null, so that the value parsers can report and leave in a
        // single expression.
        Problem(where, message);
        return null;
    }

    private void Problem(string? field, string message) => _problems.Add(new TemplateProblem(_t.File, _object, field, message));

    private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

    /// <summary>
    /// Completes the "got ..." part of a message: [1, 2] gives "a list of 2". Numbers are shown as
    /// they are written in the file, so 1.50 stays 1.50.
    /// </summary>
    private static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"a list of {v.GetArrayLength()}",
        JsonValueKind.String => $"the string \"{v.GetString()}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Null => "null",
        _ => v.ValueKind.ToString(),
    };

    /// <summary>
    /// Reflection names a generic type "List`1". The part from the backtick on is cut and the
    /// arguments are added by recursion, so a list of int reads "List&lt;Int32&gt;".
    /// </summary>
    private static string TypeName(Type t) =>
        t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GenericTypeArguments.Select(TypeName))}>" : t.Name;
}
