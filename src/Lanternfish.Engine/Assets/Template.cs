using System.Numerics;
using System.Reflection;

namespace Lanternfish.Engine;

/// <summary>
/// A tree of objects read from a JSON file (docs/template-format.md), checked and parsed once; instantiate it
/// with <see cref="TemplateLoader.Instantiate(Template, Transform?)"/>. A scene file holds several top-level objects.
/// </summary>
public sealed class Template : Asset
{
    internal readonly List<NodeModel> Roots = new();
    /// <summary>Assets named by this template's fields and includes (not those of the included templates).</summary>
    internal readonly List<Asset> AssetRefs = new();
    internal readonly List<Template> Includes = new();
    internal readonly List<(RefValue Ref, TemplateProblem Where)> SceneRefs = new();
    /// <summary>Button calls whose target is an object of the scene: their methods are checked when it is found.</summary>
    internal readonly List<ButtonCall> SceneCalls = new();
    /// <summary>Set once the whole file has been checked without a problem.</summary>
    internal bool Ready { get; set; }

    /// <summary>True for a scene file ("objects": [...]), whose top-level objects are all roots.</summary>
    public bool IsScene { get; internal set; }

    public int RootCount => Roots.Count;

    /// <summary>The name the (first) root object gets when instantiated.</summary>
    public string RootName => Roots.Count > 0 ? Roots[0].EffectiveName : "";
}

/// <summary>One problem found in template data: the file, the object path, the field (if any) and what is wrong.</summary>
public sealed record TemplateProblem(string File, string ObjectPath, string? Field, string Message)
{
    public override string ToString() =>
        Field is null ? $"{File}: {Show(ObjectPath)}: {Message}" : $"{File}: {Show(ObjectPath)}: {Field}: {Message}";

    private static string Show(string p) => p.Length == 0 ? "(top)" : p;
}

/// <summary>Every problem of a template (and of the templates it includes), found in one pass.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(IReadOnlyList<TemplateProblem> problems)
        : base(Describe(problems)) => Problems = problems;

    public IReadOnlyList<TemplateProblem> Problems { get; }

    private static string Describe(IReadOnlyList<TemplateProblem> problems) =>
        $"{problems.Count} problem{(problems.Count == 1 ? "" : "s")} in template data:" +
        string.Concat(problems.Select(p => "\n  " + p));
}

// ---- the parsed model ---------------------------------------------------------------------------------

internal sealed class NodeModel
{
    public string Name = "";
    public string? Tag;
    public bool Active = true;
    public bool IsRect;
    public PlacementModel? Placement;
    public readonly List<ComponentModel> Components = new();
    public readonly List<NodeModel> Children = new();

    /// <summary>An include of another template: its root, renamed and placed by the overrides here.</summary>
    public Template? Include;
    public string? NameOverride;
    /// <summary>Field values set over the included root's components, by component type, in the order given.</summary>
    public readonly List<(Type Component, List<MemberSetter> Fields)> FieldOverrides = new();
    /// <summary>An include whose template could not be loaded; nothing below it is checked.</summary>
    public bool Broken;

    /// <summary>The node whose components and children this one has (following includes).</summary>
    public NodeModel? Effective
    {
        get
        {
            var n = this;
            while (n.Include != null)
            {
                if (n.Include.Roots.Count == 0) return null;
                n = n.Include.Roots[0];
            }
            return n.Broken ? null : n;
        }
    }

    public string EffectiveName =>
        NameOverride ?? (Include is { Roots.Count: > 0 } t ? t.Roots[0].EffectiveName : Name);
}

/// <summary>A button's call written in data: the method must be received by a component of the target.</summary>
internal sealed record ButtonCall(RefValue Target, string Method, Type? ArgType, TemplateProblem Where)
{
    /// <summary>The problem when none of the target's component types receives the call, by the rules of messages; else null.</summary>
    public TemplateProblem? Problem(IEnumerable<Type> components, string targetName)
    {
        var types = components.ToList();
        if (types.Any(t => Messaging.Receives(t, Method, ArgType))) return null;
        var taking = ArgType is null ? "" : $" taking a {ArgType.Name}";
        var named = types.FirstOrDefault(t => Messaging.HasMethodNamed(t, Method));
        var why = named != null
            ? $"{named.Name}.{Method} does not take {(ArgType is null ? "nothing or one argument" : $"a {ArgType.Name}")}"
            : types.Count == 0 ? "it has no components" : $"none of its components ({string.Join(", ", types.Select(t => t.Name))}) has a method {Method}{taking}";
        return Where with { Message = $"\"{Method}\" has no receiver on \"{targetName}\": {why}" };
    }
}

/// <summary>Transform or rectangle values given in data; unset ones keep what is there.</summary>
internal sealed class PlacementModel
{
    public Vector3? Position;
    public Vector3? Euler;
    public Vector3? Scale;
    public Vector2? AnchorMin, AnchorMax, Pivot, AnchoredPosition, Size;

    public void ApplyTo(Transform t)
    {
        if (Position is { } p) t.LocalPosition = p;
        if (Euler is { } e) t.LocalRotation = Quat.Euler(e);
        if (Scale is { } s) t.LocalScale = s;
        if (t is not RectTransform r) return;
        if (AnchorMin is { } a0) r.AnchorMin = a0;
        if (AnchorMax is { } a1) r.AnchorMax = a1;
        if (Pivot is { } pv) r.Pivot = pv;
        if (AnchoredPosition is { } ap) r.AnchoredPosition = ap;
        if (Size is { } sz) r.SizeDelta = sz;
    }
}

internal sealed class ComponentModel
{
    public required Type Type;
    public bool Enabled = true;
    public readonly List<MemberSetter> Fields = new();
}

/// <summary>Sets one field or property of a component or plain object.</summary>
internal sealed class MemberSetter(MemberInfo member, Type memberType, ValueModel value, string where)
{
    public MemberInfo Member { get; } = member;
    public Type MemberType { get; } = memberType;
    public ValueModel Value { get; } = value;
    public string Where { get; } = where;

    public void Apply(object target, BuildContext ctx)
    {
        if (Value is UiEventValue ev && Get(target) is UiEvent existing)
        {
            // Keep the event object a constructor may already have handed out; only its calls come from data.
            existing.Calls = ev.CreateCalls(ctx);
            return;
        }
        Set(target, Value.Create(ctx));
    }

    private object? Get(object target) => Member switch
    {
        FieldInfo f => f.GetValue(target),
        PropertyInfo p when p.GetMethod != null => p.GetValue(target),
        _ => null,
    };

    private void Set(object target, object? v)
    {
        switch (Member)
        {
            case FieldInfo f: f.SetValue(target, v); break;
            case PropertyInfo p: p.SetValue(target, v); break;
        }
    }
}

/// <summary>What an object reference or a value turns into when one instance is built.</summary>
internal sealed class BuildContext(World world, Dictionary<RefValue, object?> sceneRefs)
{
    public World World { get; } = world;
    /// <summary>The instance's top-level objects of the template the value was written in.</summary>
    public List<GameObject> Roots { get; } = new();
    public Dictionary<RefValue, object?> SceneRefs { get; } = sceneRefs;
    public bool IsScene { get; init; }

    public GameObject? FindInside(string path)
    {
        var p = path.Trim('/');
        if (!IsScene)
        {
            if (Roots.Count == 0) return null;
            if (p is "" or ".") return Roots[0];
            return Roots[0].Transform.Find(p)?.GameObject;
        }
        var slash = p.IndexOf('/');
        var first = slash < 0 ? p : p[..slash];
        foreach (var r in Roots)
            if (r.Name == first)
                return slash < 0 ? r : r.Transform.Find(p[(slash + 1)..])?.GameObject;
        return null;
    }
}

internal abstract class ValueModel
{
    public abstract object? Create(BuildContext ctx);
}

/// <summary>A value that instances may share: numbers, strings, vectors, colours, enums, assets.</summary>
internal sealed class ConstValue(object? value) : ValueModel
{
    public object? Value { get; } = value;
    public override object? Create(BuildContext ctx) => Value;
}

internal sealed class ListValue(Type elementType, bool isArray, ValueModel[] items) : ValueModel
{
    public override object? Create(BuildContext ctx)
    {
        if (isArray)
        {
            var a = Array.CreateInstance(elementType, items.Length);
            for (int i = 0; i < items.Length; i++) a.SetValue(items[i].Create(ctx), i);
            return a;
        }
        var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        foreach (var item in items) list.Add(item.Create(ctx));
        return list;
    }
}

/// <summary>A plain class, struct or record given as an object of fields.</summary>
internal sealed class NestedValue(Type type, ConstructorInfo? ctor, MemberSetter[] members) : ValueModel
{
    public override object? Create(BuildContext ctx)
    {
        object o;
        if (ctor is null) o = Activator.CreateInstance(type, nonPublic: true)!;
        else
        {
            // A positional record: construct with defaults, then set what the data gives by its properties.
            var args = ctor.GetParameters()
                .Select(p => p.HasDefaultValue ? p.DefaultValue : p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null)
                .ToArray();
            o = ctor.Invoke(args);
        }
        foreach (var m in members) m.Apply(o, ctx);
        return o;
    }
}

/// <summary>{"ref": path}: an object of the instance (relative path) or of the scene (leading '/').</summary>
internal sealed class RefValue(string path, bool scene, Type target) : ValueModel
{
    public string Path { get; } = path;
    public bool Scene { get; } = scene;
    public Type Target { get; } = target;

    public override object? Create(BuildContext ctx)
    {
        if (Scene) return ctx.SceneRefs.TryGetValue(this, out var v) ? v : null;
        var go = ctx.FindInside(Path) ?? throw new InvalidOperationException($"reference \"{Path}\" found nothing in the instance");
        return Convert(go, Target) ?? throw new InvalidOperationException($"reference \"{Path}\" has no {Target.Name}");
    }

    public static object? Convert(GameObject go, Type target)
    {
        if (target == typeof(GameObject)) return go;
        if (target == typeof(Transform)) return go.Transform;
        if (target == typeof(RectTransform)) return go.Rect;
        return go.GetComponent(target);
    }
}

internal sealed class UiEventValue(List<(RefValue Target, string Method, object? Arg)> calls) : ValueModel
{
    public override object? Create(BuildContext ctx) => new UiEvent { Calls = CreateCalls(ctx) };

    public List<PersistentCall> CreateCalls(BuildContext ctx) =>
        calls.Select(c => new PersistentCall { Target = (GameObject?)c.Target.Create(ctx), Method = c.Method, Argument = c.Arg }).ToList();
}
