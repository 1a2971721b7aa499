using System.Collections;
using System.Reflection;
using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.State;

namespace Lanternfish.Game.DevTools;

/// <summary>
/// One rule of the content check, for one part of the game. A new rule is a new class: every concrete subclass in
/// the game's assembly runs, a fresh instance per check. The check calls <see cref="Begin"/> once the main scene
/// is built, <see cref="Visit"/> for every component of every template instance (alive only during the call), and
/// <see cref="Finish"/> at the end.
/// </summary>
public abstract class ContentRule
{
    /// <summary>The part of the game whose data the rule holds to account; rules run in the order of this name.</summary>
    public abstract string Subsystem { get; }

    public virtual void Begin(ContentCheckContext ctx) { }
    public virtual void Visit(ContentCheckContext ctx, ContentComponent site) { }
    public virtual void Finish(ContentCheckContext ctx) { }

    internal static List<ContentRule> CreateAll() =>
        typeof(ContentRule).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.IsSubclassOf(typeof(ContentRule)) && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (ContentRule)Activator.CreateInstance(t)!)
            .OrderBy(r => r.Subsystem, StringComparer.Ordinal).ThenBy(r => r.GetType().Name, StringComparer.Ordinal)
            .ToList();
}

/// <summary>A component of a built template, with where it was written.</summary>
public sealed class ContentComponent(Component component, string file, string objectPath, GameObject instanceRoot)
{
    public Component Component { get; } = component;
    /// <summary>The template file, relative to the assets folder.</summary>
    public string File { get; } = file;
    /// <summary>The object's path from the template's root.</summary>
    public string ObjectPath { get; } = objectPath;
    /// <summary>The root of the instance the component belongs to.</summary>
    public GameObject InstanceRoot { get; } = instanceRoot;

    /// <summary>"file: object: Type.member", the way every problem names its place.</summary>
    public string Where(string member) => $"{File}: {ObjectPath}: {Component.GetType().Name}.{member}";
}

/// <summary>What the rules share: the options, the built main scene, the screens named so far, and the report.</summary>
public sealed class ContentCheckContext
{
    private readonly Dictionary<string, List<GameObject>> _sceneByTag = new(StringComparer.Ordinal);

    internal ContentCheckContext(ContentCheckOptions options, string root, World world, AssetDatabase db, LogRecorder log, ContentCheckResult result)
    {
        Options = options;
        AssetsRoot = root;
        World = world;
        Db = db;
        Log = log;
        Result = result;
    }

    public ContentCheckOptions Options { get; }
    public string AssetsRoot { get; }
    public World World { get; }
    public AssetDatabase Db { get; }
    /// <summary>What the game's code logged while the check ran it.</summary>
    public LogRecorder Log { get; }
    public ContentCheckResult Result { get; }

    /// <summary>Every template path (not the scenes).</summary>
    public IReadOnlyList<string> TemplatePaths { get; internal set; } = [];

    /// <summary>The inactive object that template instances are built under, outside the main scene.</summary>
    public GameObject? Holder { get; internal set; }

    /// <summary>True when the main scene was built; its objects are then <see cref="SceneObjects"/>.</summary>
    public bool SceneLoaded { get; private set; }
    public IReadOnlyList<GameObject> SceneObjects { get; private set; } = [];

    /// <summary>Screens named so far, each with the first place that named it; checked when the walk ends.</summary>
    public SortedDictionary<int, string> NamedScreens { get; } = new();

    public void Error(string message) => Result.Errors.Add(message);
    public void Warning(string message) => Result.Warnings.Add(message);

    public void NameScreen(int screen, string where) => NamedScreens.TryAdd(screen, where);

    /// <summary>Objects of the main scene with the tag, active or not, in tree order.</summary>
    public IReadOnlyList<GameObject> SceneObjectsWithTag(string tag) =>
        _sceneByTag.TryGetValue(tag, out var list) ? list : [];

    internal void SetScene(List<GameObject> objects)
    {
        SceneLoaded = true;
        SceneObjects = objects;
        foreach (var go in objects)
        {
            if (!_sceneByTag.TryGetValue(go.Tag, out var list)) _sceneByTag[go.Tag] = list = new List<GameObject>();
            list.Add(go);
        }
    }

    /// <summary>Loads a template, reporting its problems; null when it does not load.</summary>
    public Template? LoadTemplate(string path)
    {
        try { return Db.LoadRequired<Template>(path); }
        catch (TemplateException e) { foreach (var p in e.Problems) Error(p.ToString()); }
        catch (FileNotFoundException e) { Error(e.Message); }
        return null;
    }

    public static IEnumerable<GameObject> Walk(GameObject go)
    {
        yield return go;
        foreach (var c in go.Transform.Children)
            foreach (var d in Walk(c.GameObject)) yield return d;
    }
}

/// <summary>Reads the values of the fields marked with a role (<see cref="NumberRoleAttribute"/>, <see cref="MessageAttribute"/>).</summary>
public static class FieldRoles
{
    /// <summary>A number held in a marked field; <paramref name="Member"/> names it with its list index and nesting.</summary>
    public readonly record struct Number(NumberRoleAttribute Role, int Value, string Member);

    /// <summary>A message the component sends when its switch is on; a null tag or message is a fault of the data.</summary>
    public readonly record struct Send(string? Tag, string? Message, string Member);

    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const int MaxDepth = 4;

    public static IEnumerable<Number> Numbers(Component c)
    {
        var list = new List<Number>();
        WalkNumbers(c, "", 0, list);
        return list;
    }

    private static void WalkNumbers(object o, string prefix, int depth, List<Number> into)
    {
        foreach (var f in FieldsOf(o.GetType()))
        {
            var name = prefix + f.Name;
            var value = f.GetValue(o);
            if (f.GetCustomAttribute<NumberRoleAttribute>() is { } role)
            {
                switch (value)
                {
                    case int n: into.Add(new Number(role, n, name)); break;
                    case IEnumerable<int> ns:
                        int i = 0;
                        foreach (var n in ns) into.Add(new Number(role, n, $"{name}[{i++}]"));
                        break;
                }
                continue;
            }
            if (depth >= MaxDepth || value is null) continue;
            if (IsPlainData(value.GetType())) WalkNumbers(value, name + ".", depth + 1, into);
            else if (value is IEnumerable items and not string && ElementType(value.GetType()) is { } et && IsPlainData(et))
            {
                int i = 0;
                foreach (var item in items)
                {
                    if (item != null) WalkNumbers(item, $"{name}[{i}].", depth + 1, into);
                    i++;
                }
            }
        }
    }

    public static IEnumerable<Send> Sends(Component c)
    {
        var type = c.GetType();
        foreach (var f in FieldsOf(type))
        {
            if (f.GetCustomAttribute<MessageAttribute>() is not { } m) continue;
            if (m.When != null && !Bool(c, m.When)) continue;
            string? tag = m.ToRoomWhen != null && Bool(c, m.ToRoomWhen) ? Lanternfish.Game.Room.RoomController.RoomTag
                : m.Tag ?? (m.TagField != null ? Field(type, m.TagField)?.GetValue(c) as string : null);
            yield return new Send(string.IsNullOrEmpty(tag) ? null : tag, f.GetValue(c) is string { Length: > 0 } s ? s : null, f.Name);
        }
    }

    private static bool Bool(object o, string field) =>
        Field(o.GetType(), field) is { } f ? f.GetValue(o) is true
            : throw new InvalidOperationException($"{o.GetType().Name} has no field {field} named by its [Message]");

    private static FieldInfo? Field(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            if (t.GetField(name, Fields) is { } f) return f;
        return null;
    }

    private static IEnumerable<FieldInfo> FieldsOf(Type type)
    {
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            foreach (var f in t.GetFields(Fields))
                yield return f;
    }

    /// <summary>A class or struct of the game's own that holds data (not the engine's, an object of the scene, an asset or a delegate).</summary>
    private static bool IsPlainData(Type t) =>
        t.Namespace is { } ns && ns.StartsWith("Lanternfish.", StringComparison.Ordinal) && !ns.StartsWith("Lanternfish.Engine", StringComparison.Ordinal) &&
        !t.IsEnum && !t.IsPrimitive && !t.IsArray && !typeof(IEnumerable).IsAssignableFrom(t) &&
        !typeof(Component).IsAssignableFrom(t) && !typeof(GameObject).IsAssignableFrom(t) && !typeof(Transform).IsAssignableFrom(t) &&
        !typeof(Asset).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t) && t != typeof(UiEvent) && !t.IsSubclassOf(typeof(Attribute));

    private static Type? ElementType(Type t) =>
        t.IsArray ? t.GetElementType() : t.IsGenericType && t.GenericTypeArguments.Length == 1 ? t.GenericTypeArguments[0] : null;
}
