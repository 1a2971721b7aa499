using System.Collections;
using System.Reflection;

namespace Lanternfish.Engine;

/// <summary>Builds objects from templates, and copies live object trees.</summary>
public static class TemplateLoader
{
    /// <summary>
    /// Builds the template's object tree under <paramref name="parent"/> (or as a root) in the parent's world, or the
    /// current one, and returns its root. Every component's creation set-up runs after the whole tree is built and
    /// its fields set, and before any of it is enabled or started. A scene reference that finds nothing throws
    /// <see cref="TemplateException"/> and nothing is created.
    /// </summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) =>
        Instantiate(template, parent?.GameObject.World ?? World.Current, parent);

    public static GameObject Instantiate(Template template, World world, Transform? parent = null)
    {
        if (template.IsScene) throw new InvalidOperationException($"{template} is a scene with several roots: use InstantiateAll or Scene.Load");
        return InstantiateAll(template, world, parent)[0];
    }

    /// <summary>Builds every top-level object of the template (one for a template, all of a scene's).</summary>
    public static IReadOnlyList<GameObject> InstantiateAll(Template template, World world, Transform? parent = null)
    {
        if (!template.Ready) throw new InvalidOperationException($"{template} did not load: it cannot be instantiated");
        if (parent != null && parent.GameObject.World != world) throw new ArgumentException("the parent belongs to another world", nameof(parent));
        if (parent is { GameObject.IsDestroyed: true }) throw new ArgumentException("the parent has been destroyed", nameof(parent));

        var sceneRefs = ResolveSceneRefs(template, world);
        var pending = new List<(object Target, MemberSetter Setter, BuildContext Ctx)>();
        // Top-level objects join the context as soon as they exist, so a failure part-way can remove them.
        var ctx = new BuildContext(world, sceneRefs) { IsScene = template.IsScene };
        using (world.SuspendAwake())
        {
            try
            {
                foreach (var root in template.Roots)
                    Build(root, parent, ctx, new List<(NodeModel, BuildContext?)>(), pending, isTop: true);
                // Fields last, so that a reference may name any object of the instance.
                foreach (var (target, setter, c) in pending)
                {
                    try { setter.Apply(target, c); }
                    catch (Exception e)
                    {
                        var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
                        throw new TemplateException([new TemplateProblem(template.File, Describe(target), setter.Where, inner.Message)]);
                    }
                }
            }
            catch
            {
                foreach (var go in ctx.Roots) world.DestroyImmediate(go);
                throw;
            }
        }
        return ctx.Roots.ToArray();
    }

    private static string Describe(object target) => target is Component c ? c.Transform.Path : target.GetType().Name;

    private static Dictionary<RefValue, object?> ResolveSceneRefs(Template template, World world)
    {
        var resolved = new Dictionary<RefValue, object?>();
        var problems = new List<TemplateProblem>();
        var seen = new HashSet<Template>();
        Visit(template);
        if (problems.Count > 0) throw new TemplateException(problems);
        return resolved;

        void Visit(Template t)
        {
            if (!seen.Add(t)) return;
            foreach (var (r, at) in t.SceneRefs)
            {
                var go = world.FindIncludingInactive(r.Path);
                if (go is null) { problems.Add(at with { Message = $"scene reference \"{r.Path}\" finds no object" }); continue; }
                var v = RefValue.Convert(go, r.Target);
                if (v is null) { problems.Add(at with { Message = $"scene reference \"{r.Path}\": the object has no {r.Target.Name}" }); continue; }
                resolved[r] = v;
            }
            foreach (var call in t.SceneCalls)
                if (resolved.TryGetValue(call.Target, out var target) && target is GameObject go &&
                    call.Problem(go.Components.Where(c => !c.IsDestroyed).Select(c => c.GetType()), go.Transform.Path) is { } p)
                    problems.Add(p);
            foreach (var inc in t.Includes) Visit(inc);
        }
    }

    /// <param name="chain">The includes that led to this node, nearest first, each with the context of the template it opens.</param>
    private static GameObject Build(NodeModel node, Transform? parent, BuildContext ctx,
        List<(NodeModel Include, BuildContext? Inner)> chain, List<(object, MemberSetter, BuildContext)> pending, bool isTop)
    {
        if (node.Include is { } inc)
        {
            var innerCtx = new BuildContext(ctx.World, ctx.SceneRefs);
            var next = new List<(NodeModel, BuildContext?)>(chain.Count + 1) { (node, innerCtx) };
            next.AddRange(chain);
            return Build(inc.Roots[0], parent, ctx, next, pending, isTop);
        }

        // The outermost include's name wins; its placement is applied last.
        var name = node.Name;
        for (int i = chain.Count - 1; i >= 0; i--)
            if (chain[i].Include.NameOverride is { } o) { name = o; break; }

        var go = new GameObject(ctx.World, name, parent, node.IsRect);
        // References resolve from the root of the template they are written in: this object is the root of
        // every template on the include chain, and a top-level object of the one being built.
        if (isTop) ctx.Roots.Add(go);
        foreach (var (_, inner) in chain) inner!.Roots.Add(go);

        if (node.Tag != null) go.Tag = node.Tag;
        if (!node.Active) go.SetActive(false);
        node.Placement?.ApplyTo(go.Transform);
        foreach (var (include, _) in chain) include.Placement?.ApplyTo(go.Transform);

        // Components and children of an included root are written in the included template: its own context.
        var own = chain.Count > 0 ? chain[0].Inner! : ctx;
        foreach (var cm in node.Components)
        {
            var c = (Component)Activator.CreateInstance(cm.Type, nonPublic: true)!;
            go.AddComponent(c);
            if (!cm.Enabled) c.Enabled = false;
            foreach (var f in cm.Fields) pending.Add((c, f, own));
            // Field overrides of the includes, innermost first so that the outermost one wins. Each is written in
            // the template that holds the include: its references resolve there.
            for (int i = 0; i < chain.Count; i++)
            {
                var writtenIn = i + 1 < chain.Count ? chain[i + 1].Inner! : ctx;
                foreach (var (type, fields) in chain[i].Include.FieldOverrides)
                    if (type == cm.Type)
                        foreach (var f in fields) pending.Add((c, f, writtenIn));
            }
        }
        foreach (var child in node.Children)
            Build(child, go.Transform, own, new List<(NodeModel, BuildContext?)>(), pending, isTop: false);
        return go;
    }

    // ---- copies of live objects -----------------------------------------------------------------------

    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Copies a live object tree: names, tags, active flags, placement, components with their enabled flags and
    /// fields. Field values are copied as they are, except that references to objects, transforms and components
    /// inside the copied tree point to the copies, and arrays, lists, dictionaries, hash sets and button events get
    /// their own copy (with the same remapping) so that the copy never shares a container with the original; other
    /// objects held in fields are shared. Listeners added by code and event handlers are not copied. Creation
    /// set-up runs once the whole copy is made.
    /// </summary>
    public static GameObject Clone(GameObject original, Transform? parent)
    {
        if (original.IsDestroyed) throw new ArgumentException("cannot copy a destroyed object", nameof(original));
        var world = original.World;
        if (parent != null && parent.GameObject.World != world) throw new ArgumentException("the parent belongs to another world", nameof(parent));
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var comps = new List<(Component From, Component To)>();
        using (world.SuspendAwake())
        {
            try
            {
                CopyTree(original, parent, map, comps);
                foreach (var (from, to) in comps) CopyFields(from, to, map);
            }
            catch
            {
                if (map.TryGetValue(original, out var partial)) world.DestroyImmediate((GameObject)partial);
                throw;
            }
        }
        return (GameObject)map[original];
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> comps)
    {
        var st = src.Transform;
        var go = new GameObject(src.World, src.Name, parent, st is RectTransform);
        map[src] = go;
        map[st] = go.Transform;
        go.Tag = src.Tag;
        if (!src.ActiveSelf) go.SetActive(false);
        var t = go.Transform;
        t.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
        t.LocalScale = st.LocalScale;
        if (st is RectTransform sr && t is RectTransform tr)
        {
            tr.AnchorMin = sr.AnchorMin;
            tr.AnchorMax = sr.AnchorMax;
            tr.Pivot = sr.Pivot;
            tr.AnchoredPosition = sr.AnchoredPosition;
            tr.SizeDelta = sr.SizeDelta;
        }
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            go.AddComponent(copy);
            if (!c.Enabled) copy.Enabled = false;
            map[c] = copy;
            comps.Add((c, copy));
        }
        foreach (var child in st.Children.ToArray())
            if (!child.GameObject.IsDestroyed) CopyTree(child.GameObject, t, map, comps);
        return go;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        for (var t = from.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(Fields))
            {
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                f.SetValue(to, CopyValue(f.GetValue(from), map));
            }
    }

    private static object? CopyValue(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case GameObject or Transform or Component: return map.TryGetValue(v, out var m) ? m : v;
            case UiEvent ev:
                return new UiEvent
                {
                    Calls = ev.Calls.Select(c => new PersistentCall
                    {
                        Target = (GameObject?)CopyValue(c.Target, map), Method = c.Method, Argument = CopyValue(c.Argument, map),
                    }).ToList(),
                };
            case Array a when a.Rank == 1:
            {
                var copy = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                for (int i = 0; i < a.Length; i++) copy.SetValue(CopyValue(a.GetValue(i), map), i);
                return copy;
            }
        }
        var type = v.GetType();
        if (!type.IsGenericType) return v;
        var def = type.GetGenericTypeDefinition();
        if (def == typeof(List<>))
        {
            var src = (IList)v;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var e in src) copy.Add(CopyValue(e, map));
            return copy;
        }
        if (def == typeof(Dictionary<,>))
        {
            var src = (IDictionary)v;
            var comparer = type.GetProperty("Comparer")!.GetValue(v);
            var copy = (IDictionary)Activator.CreateInstance(type, comparer)!;
            foreach (DictionaryEntry e in src) copy[CopyValue(e.Key, map)!] = CopyValue(e.Value, map);
            return copy;
        }
        if (def == typeof(HashSet<>))
        {
            var comparer = type.GetProperty("Comparer")!.GetValue(v);
            var copy = Activator.CreateInstance(type, comparer)!;
            var add = type.GetMethod("Add")!;
            foreach (var e in (IEnumerable)v) add.Invoke(copy, [CopyValue(e, map)]);
            return copy;
        }
        return v;
    }
}
