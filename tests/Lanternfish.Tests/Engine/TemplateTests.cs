/*
 * Exercises the path from a JSON template on disk to live objects: AssetDatabase loads and checks
 * a template, TemplateLoader instantiates or clones it, and Scene loads one as a set of roots. The
 * component and data types at the top are the targets that fixture templates fill in by type and
 * member name, so renaming one breaks the fixtures. Start gives each test its own world and
 * database, but OrderProbe and Picky keep static records that a test must reset before it reads
 * them. Failure tests compare the reported problems and also check that no objects are left behind
 * in the world.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Engine.Host;

namespace Lanternfish.Tests.Engine;

/// <summary>
/// The members' order matters: Dark is 2, and one field is meant to receive its value by number
/// rather than by name.
/// </summary>
public enum Shade { Light, Mid, Dark }

[Flags]
public enum Sides { None = 0, Left = 1, Right = 2, Top = 4 }

/// <summary>
/// Nested plain data rather than a component. A row that leaves out the label keeps the initial
/// empty string, as the (1, "") row in the test shows.
/// </summary>
public class TplRow
{
    public int no;
    public string label = "";
    public TplInner? inner;
}

public sealed class TplInner { public int depth; }

public struct TplPair { public int A; public int B; }

public sealed record TplPos(float X, float Y);

/// <summary>
/// Holds a protected field declared in a base class, so the loader has to look beyond the concrete
/// type's own members to set it.
/// </summary>
public abstract class KindsBase : Component
{
    protected int m_BaseValue;
    public int BaseValue => m_BaseValue;
}

/// <summary>
/// One member for each kind of value the loader must convert. Several start with a value that
/// differs from the fixture's, so that a field left unset fails the test instead of passing by
/// accident.
/// </summary>
public sealed class KindsProbe : KindsBase
{
    public int m_Int; public long m_Long; public byte m_Byte; public float m_Float; public double m_Double; public bool m_Bool;
    public string m_String = "";
    public Shade m_Enum; public Shade m_EnumByNumber; public Sides m_Flags;
    /// <summary>
    /// m_MaybeNot starts at 1 because the test expects null: only an explicit null written by the
    /// loader can bring that about.
    /// </summary>
    public int? m_Maybe; public int? m_MaybeNot = 1;
    public Vector2 m_V2; public Vector3 m_V3; public Vector4 m_V4; public Quaternion m_Rot;
    public Color m_Hex; public Color m_Array; public Rect m_Rect;
    public List<int> m_Ints = new(); public string[] m_Names = []; public List<Vector3> m_Points = new();
    public IReadOnlyList<int> m_ReadOnlyList = [];
    public TplRow m_Row = new(); public List<TplRow> m_Rows = new(); public TplPair m_Pair; public TplPos? m_Pos;
    public GameObject? m_Self; public Transform? m_ChildT; public RectTransform? m_ChildRect; public KindsProbe? m_Other;
    public Texture2D? m_Tex; public TextAsset? m_Text; public AudioClip? m_Clip; public FontAsset? m_Font; public Template? m_Tpl;
    public UiEvent m_OnClick = new();
#pragma warning disable CS0649 // set by the loader
    /// <summary>
    /// Written only from outside by the loader, hence the silenced warning about a field that is
    /// never assigned.
    /// </summary>
    private int _private;
#pragma warning restore CS0649
    public int Private => _private;
    public float Speed { get; set; }
    /// <summary>
    /// There is no setter, yet the test expects 8 after loading, so the loader has to get past the
    /// initial 1.
    /// </summary>
    public int Fixed { get; } = 1;
    /// <summary>
    /// Keeps each argument boxed with its type and in call order, so a test can see which Take
    /// overload ran.
    /// </summary>
    public readonly List<object?> Taken = new();
    public bool OkPressed;

    /// <summary>
    /// The overloads differ only in parameter type. An event call names just "Take", so the
    /// overload has to be chosen from the argument: 3 goes to int, 2.5 to float, false to bool and
    /// "word" to string.
    /// </summary>
    private void Take(int v) => Taken.Add(v);
    private void Take(float v) => Taken.Add(v);
    private void Take(bool v) => Taken.Add(v);
    private void Take(string v) => Taken.Add(v);
    /// <summary>
    /// Private on purpose of the test's check: an event call must reach it by name, and OkPressed
    /// shows that it did.
    /// </summary>
    private void OnOKButton() => OkPressed = true;
}

/// <summary>
/// Holds references in many shapes: objects, components, assets, lists, a dictionary and event
/// targets. The tests use it to see where a reference ends up after loading, nesting, cloning or
/// releasing.
/// </summary>
public sealed class RefHolder : Component
{
    public GameObject? m_Target;
    public RefHolder? m_Holder;
    public KindsProbe? m_Probe;
    public Transform? m_Scene;
    public RefHolder? m_SceneHolder;
    public List<GameObject?> m_Targets = new();
    public UiEvent m_OnClick = new();
    public Texture2D? m_Picture;
    public Template? m_Template;
    public List<Asset> m_Assets = new();
    public Dictionary<string, GameObject> m_ByName = new();
    public int Pings;
    /// <summary>
    /// Called only by name through an event; Pings tells which holder received the call, and how
    /// often.
    /// </summary>
    private void Ping() => Pings++;
}

public sealed class OrderProbe : Component
{
    /// <summary>
    /// Static, so entries outlive a test and its world. Clear it before building the tree to be
    /// observed.
    /// </summary>
    public static readonly List<string> Calls = new();
    public string Id = "";
    public OrderProbe? m_Peer;
    /// <summary>
    /// Writing down the peer's Id shows what was already set at this moment: both the reference and
    /// the other component's Id must be in place before the first Awake.
    /// </summary>
    protected internal override void Awake() => Calls.Add($"{Id}.Awake(peer={m_Peer?.Id ?? "-"})");
    protected internal override void OnEnable() => Calls.Add($"{Id}.OnEnable");
    protected internal override void Start() => Calls.Add($"{Id}.Start");
}

public sealed class Picky : Component
{
    /// <summary>
    /// Shared by every instance and never reset by the class itself, so a test sets it to zero
    /// first.
    /// </summary>
    public static int Awakes;
    private int _count;
    public int Count
    {
        get => _count;
        // Zero is accepted and -1 throws, which lets a template value of the right type still fail
        // while the instance is being built.
        set => _count = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "a count cannot be negative");
    }
    protected internal override void Awake() => Awakes++;
}

/// <summary>
/// Its method takes an int, so a call that passes a string finds the name but no fitting receiver.
/// </summary>
public sealed class Dialer : Component
{
    public int Dialled;
    public void Dial(int n) => Dialled = n;
}

/// <summary>
/// Throws in its constructor, so a build fails when the component is made rather than when a field
/// is set.
/// </summary>
public sealed class Brittle : Component
{
    public Brittle() => throw new InvalidOperationException("brittle by design");
}

internal static class StandInChecks
{
    public static void AssertMissing(this Texture2D t, string path)
    {
        Assert.True(t.Missing, $"{t} is not a stand-in");
        Assert.Equal(path, t.Path);
        Assert.Equal("", t.File);
    }
}

public class TemplateTests
{
    /// <summary>
    /// The fixtures are read from beside the test binaries, so a new one must be copied to the
    /// output folder before a test can find it.
    /// </summary>
    private static readonly string FixtureRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Templates");

    /// <summary>
    /// The database is registered as a world service before anything is loaded. The caller owns the
    /// host and must dispose it, which the tests do with "using var _ = host".
    /// </summary>
    private static (HeadlessHost Host, AssetDatabase Db) Start()
    {
        var host = new HeadlessHost();
        var db = new AssetDatabase(FixtureRoot);
        host.World.SetService(db);
        return (host, db);
    }

    /// <summary>
    /// Returns the exception so that the caller can go through its Problems; a load that succeeds
    /// fails the test here.
    /// </summary>
    private static TemplateException LoadFails(AssetDatabase db, string path) =>
        Assert.Throws<TemplateException>(() => db.Load<Template>(path));

    [Fact]
    public void Three_bad_references_are_all_reported_with_file_and_path_and_nothing_is_created()
    {
        var (host, db) = Start();
        using var _ = host;
        var e = LoadFails(db, "Bad/ThreeBadRefs");
        Assert.Equal(3, e.Problems.Count);
        Assert.All(e.Problems, p => Assert.Equal("Bad/ThreeBadRefs.json", p.File));
        Assert.Contains(e.Problems, p => p.ObjectPath == "Board" && p.Field == "RefHolder.m_Target" && p.Message.Contains("\"Panel/Missing\""));
        Assert.Contains(e.Problems, p => p.ObjectPath == "Board" && p.Field == "RefHolder.m_Probe" && p.Message.Contains("no a KindsProbe component"));
        Assert.Contains(e.Problems, p => p.ObjectPath == "Board/Panel" && p.Field == "RefHolder.m_Picture" && p.Message.Contains("Pictures/nothing_here"));
        // The combined message also has to name file, object and field, because that text is what
        // a log or test runner shows.
        Assert.Contains("Bad/ThreeBadRefs.json: Board/Panel: RefHolder.m_Picture", e.Message);
        Assert.Empty(host.World.Roots);
        // A template that failed must not stay cached, or a later load could hand it out without
        // its errors.
        Assert.Equal(0, db.CachedCount);
    }

    [Fact]
    public void A_game_that_goes_on_without_media_loads_past_a_missing_or_broken_picture_with_one_line_each()
    {
        var (host, db) = Start();
        using var _ = host;
        Assert.Throws<TemplateException>(() => db.Load<Template>("Media/MissingPictures"));   // the content check's view

        db.GoesOnWithoutMedia = true;
        // The strict load comes first, so the log is emptied here and the count of two below
        // covers only the tolerant load.
        host.LogRecorder.Clear();
        var board = TemplateLoader.Instantiate(db.LoadRequired<Template>("Media/MissingPictures"));
        Picture(board).AssertMissing("Pictures/nothing_here");
        Picture(board.Transform.Find("Broken")!.GameObject).AssertMissing("Pictures/broken");
        Assert.Same(Picture(board), Picture(board.Transform.Find("Again")!.GameObject));
        Assert.False(Picture(board.Transform.Find("Good")!.GameObject).Missing);
        Assert.Equal(2, host.LogRecorder.Lines.Count);
        Assert.Single(host.LogRecorder.Lines, l => l.Contains("nothing_here", StringComparison.Ordinal) && l.EndsWith("goes on without it"));
        Assert.Single(host.LogRecorder.Lines, l => l.Contains("PNG header cut short", StringComparison.Ordinal));

        // A path that leaves the assets folder is the template's own fault, whatever the game does without.
        Assert.Throws<TemplateException>(() => db.Load<Template>("Media/BadPath"));
    }

    private static Texture2D Picture(GameObject go) => go.GetComponent<RefHolder>()!.m_Picture!;

    [Fact]
    public void Unknown_types_fields_keys_bad_values_and_include_cycles_are_reported_together()
    {
        var (host, db) = Start();
        using var _ = host;
        var e = LoadFails(db, "Bad/Mixed");
        // These are the starts of the lines, so a message may go on with more detail. The count
        // compared below catches any problem beyond the eight listed.
        string[] expected =
        [
            "Bad/Mixed.json: Root: colour: unknown key",
            "Bad/Mixed.json: Root: components[0].type: unknown component type \"NoSuchComponent\"",
            "Bad/Mixed.json: Root: KindsProbe.m_Nope: KindsProbe has no field or settable property \"m_Nope\"",
            "Bad/Mixed.json: Root: KindsProbe.m_Int: expected a whole number, got the string \"five\"",
            "Bad/Mixed.json: Root: KindsProbe.m_V3: expected a list of 3 numbers, got a list of 2",
            "Bad/Mixed.json: Root: KindsProbe.m_Enum: \"Purple\" is not a value of Shade",
            "Bad/Mixed.json: Root: KindsProbe.m_Long: 1.5 is not a whole number",
            "Bad/CycleB.json: B/<Bad/CycleA>: template: template \"Bad/CycleA\" includes itself",
        ];
        var lines = e.Problems.Select(p => p.ToString()).ToList();
        foreach (var x in expected) Assert.Contains(lines, l => l.StartsWith(x, StringComparison.Ordinal));
        Assert.Equal(expected.Length, lines.Count);

        var json = LoadFails(db, "Bad/NotJson");
        // A file that cannot be parsed gives exactly one problem, as there is no object tree to
        // check further.
        Assert.Contains("not valid JSON (line 1", Assert.Single(json.Problems).Message);
        Assert.Empty(host.World.Roots);
    }

    [Fact]
    public void Every_field_kind_is_set_on_the_instance()
    {
        var (host, db) = Start();
        using var _ = host;
        var root = TemplateLoader.Instantiate(db.LoadRequired<Template>("Kinds/AllKinds"));
        var k = root.GetComponent<KindsProbe>()!;

        Assert.Equal("KindsTag", root.Tag);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(90f, root.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);

        // The numbers test width as well as value: 5000000000 does not fit an int and 200 does not
        // fit a signed byte.
        Assert.Equal((-7, 5000000000L, (byte)200, 0.25f, 1e-9, true, "café"), (k.m_Int, k.m_Long, k.m_Byte, k.m_Float, k.m_Double, k.m_Bool, k.m_String));
        // Both enum fields must end as Dark, one given by name and one by number, while the flags
        // combine to 1 | 2 = 3.
        Assert.Equal((Shade.Dark, Shade.Dark, Sides.Left | Sides.Right), (k.m_Enum, k.m_EnumByNumber, k.m_Flags));
        Assert.Equal((4, (int?)null), (k.m_Maybe, k.m_MaybeNot));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (k.m_V2, k.m_V3, k.m_V4));
        Assert.Equal(90f, Quat.ToEuler(k.m_Rot).Z, 3);
        Assert.Equal("#FF800080", k.m_Hex.ToHex());
        Assert.Equal(new Color(0, 0.5f, 1, 1), k.m_Array);
        Assert.Equal(new Rect(10, 20, 30, 40), k.m_Rect);
        Assert.Equal([1, 2, 3], k.m_Ints);
        Assert.Equal(["a", "b"], k.m_Names);
        Assert.Equal([Vector3.UnitZ, Vector3.UnitY], k.m_Points);
        Assert.Equal([9], k.m_ReadOnlyList);
        Assert.Equal((3, "three", 2), (k.m_Row.no, k.m_Row.label, k.m_Row.inner!.depth));
        Assert.Equal([(1, ""), (2, "two")], k.m_Rows.Select(r => (r.no, r.label)));
        Assert.Equal((1, 2), (k.m_Pair.A, k.m_Pair.B));
        Assert.Equal(new TplPos(1.5f, -1.5f), k.m_Pos);
        // These four take different ways in: a private field, a settable property, a property
        // without a setter, and a protected field of the base class.
        Assert.Equal((11, 4.5f, 8, 6), (k.Private, k.Speed, k.Fixed, k.BaseValue));

        var panel = root.Transform.Find("Child/Panel")!.GameObject;
        Assert.Same(root, k.m_Self);
        Assert.Same(root.Transform.Find("Child"), k.m_ChildT);
        Assert.Same(panel.Rect, k.m_ChildRect);
        Assert.Same(panel.GetComponent<KindsProbe>(), k.m_Other);
        Assert.False(k.m_Other!.Enabled);
        // Child is inactive, yet Find still returned it and the Panel below it.
        Assert.False(root.Transform.Find("Child")!.GameObject.ActiveSelf);
        var rect = panel.Rect!;
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(0, 1), new Vector2(5, -5), new Vector2(-10, -20)),
            (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta));

        Assert.Equal((3, 2), (k.m_Tex!.Width, k.m_Tex.Height));
        Assert.Equal("screen,posx\n750,1.5\n", k.m_Text!.Text);
        Assert.Equal(0.25f, k.m_Clip!.Length, 4);
        Assert.Equal("Fonts/plain.ttf", k.m_Font!.File);
        Assert.Equal("Kinds/Leaf", k.m_Tpl!.Path);

        // One event holds calls to two targets: OnOKButton on the other probe and four Take calls
        // on this one. The order of Taken shows that they run in the order listed.
        k.m_OnClick.Invoke();
        Assert.True(k.m_Other.OkPressed);
        Assert.Equal([3, 2.5f, false, "word"], k.Taken);

        // A second instance gets its own containers and objects.
        var again = TemplateLoader.Instantiate(db.LoadRequired<Template>("Kinds/AllKinds")).GetComponent<KindsProbe>()!;
        Assert.NotSame(k.m_Ints, again.m_Ints);
        Assert.NotSame(k.m_Row, again.m_Row);
        Assert.NotSame(k.m_Other, again.m_Other);
        // Assets are the exception: both instances share the one cached texture.
        Assert.Same(k.m_Tex, again.m_Tex);
    }

    [Fact]
    public void References_resolve_inside_the_instance_and_into_the_scene_including_inactive_objects()
    {
        var (host, db) = Start();
        using var _ = host;
        // The scene objects must exist before the template is instantiated, because references
        // into the scene are looked up at that point.
        var world = new GameObject("World");
        var camera = new GameObject("Camera", world.Transform);
        var hidden = new GameObject("Hidden", world.Transform);
        var hiddenHolder = hidden.AddComponent<RefHolder>();
        // Switched off before the lookup, so a search that skipped inactive objects would fail to
        // find this holder.
        hidden.SetActive(false);

        var hud = TemplateLoader.Instantiate(db.LoadRequired<Template>("Refs/Hud"));
        var h = hud.GetComponent<RefHolder>()!;
        var ok = hud.Transform.Find("Buttons/OK")!.GameObject;
        Assert.Same(ok, h.m_Target);
        Assert.Same(ok.GetComponent<RefHolder>(), h.m_Holder);
        Assert.Same(camera.Transform, h.m_Scene);
        Assert.Same(hiddenHolder, h.m_SceneHolder);
        // One list mixes the instance's own root, an object inside it and an object of the scene,
        // and keeps their order.
        Assert.Equal([hud, hud.Transform.Find("Buttons")!.GameObject, world], h.m_Targets);

        // Two instances: each one's references point at its own objects.
        var hud2 = TemplateLoader.Instantiate(db.LoadRequired<Template>("Refs/Hud"));
        Assert.Same(hud2.Transform.Find("Buttons/OK")!.GameObject, hud2.GetComponent<RefHolder>()!.m_Target);

        h.m_OnClick.Invoke();
        // The second HUD already exists here, so one ping each also shows that the first HUD's
        // event does not reach the other copy's button.
        Assert.Equal((1, 1), (hiddenHolder.Pings, ok.GetComponent<RefHolder>()!.Pings));
    }

    [Fact]
    public void Scene_references_that_find_nothing_are_reported_and_nothing_is_created()
    {
        var (host, db) = Start();
        using var _ = host;
        // A bare object, so the three references fail in different ways: no object at the path, an
        // object without the wanted component, and an object with no components to receive a call.
        new GameObject("World");
        // Loading succeeds, since what the scene holds can only be checked when the template is
        // instantiated.
        var t = db.LoadRequired<Template>("Bad/MissingSceneRef");
        var e = Assert.Throws<TemplateException>(() => TemplateLoader.Instantiate(t));
        Assert.Equal(
        [
            "Bad/MissingSceneRef.json: Hud: RefHolder.m_Target: scene reference \"/World/Nowhere\" finds no object",
            "Bad/MissingSceneRef.json: Hud: RefHolder.m_Holder: scene reference \"/World\": the object has no RefHolder",
            "Bad/MissingSceneRef.json: Hud: RefHolder.m_OnClick[0].method: \"Ping\" has no receiver on \"World\": it has no components",
        ], e.Problems.Select(p => p.ToString()));
        Assert.Equal(["World"], host.World.Roots.Select(r => r.Name));
    }

    [Fact]
    public void A_failure_while_building_removes_the_half_built_instance_before_any_set_up_runs()
    {
        var (host, db) = Start();
        using var _ = host;
        // Reset because the counter is static; it is read at the very end and so covers both
        // failed builds.
        Picky.Awakes = 0;
        var e = Assert.Throws<TemplateException>(() => TemplateLoader.Instantiate(db.LoadRequired<Template>("Bad/ThrowingSetter")));
        var p = Assert.Single(e.Problems);
        // An exception thrown by a setter is turned into a problem with the object path and field,
        // like a bad value found at load.
        Assert.Equal(("Top/B", "Picky.Count"), (p.ObjectPath, p.Field));
        Assert.Contains("cannot be negative", p.Message);
        Assert.Empty(host.World.Roots);

        // A component that cannot be made stops the build half-way through the tree.
        var parent = new GameObject("Parent");
        // Accepts any exception type: what matters is that the parent is left without children
        // afterwards.
        Assert.ThrowsAny<Exception>(() => TemplateLoader.Instantiate(db.LoadRequired<Template>("Bad/BrittleChild"), parent.Transform));
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Equal(["Parent"], host.World.Roots.Select(r => r.Name));
        // No Awake ran in either build, so components never set up need no tearing down when the
        // half-built objects are removed.
        Assert.Equal(0, Picky.Awakes);
    }

    [Fact]
    public void A_nested_template_takes_its_overrides_and_keeps_its_own_references()
    {
        var (host, db) = Start();
        using var _ = host;
        var board = TemplateLoader.Instantiate(db.LoadRequired<Template>("Nested/Board"));
        var yes = board.Transform.Find("Yes")!.GameObject;
        var no = board.Transform.Find("No")!.GameObject;
        Assert.Equal(["Yes", "No"], board.Transform.Children.Select(c => c.Name));
        Assert.Equal(new Vector2(-150, 0), yes.Rect!.AnchoredPosition);
        Assert.Equal(new Vector2(200, 80), yes.Rect.SizeDelta); // from the included root, not overridden
        Assert.Equal(new Vector2(150, 0), no.Rect!.AnchoredPosition);

        var outer = board.GetComponent<RefHolder>()!;
        // The outer template's references reach into the included ones: its target is a label
        // inside Yes and its holder sits on No.
        Assert.Same(yes.Transform.Find("Label")!.GameObject, outer.m_Target);
        Assert.Same(no.GetComponent<RefHolder>(), outer.m_Holder);
        // Both buttons come from an included template, and each one's references must stay within
        // its own copy instead of pointing at the sibling or the board.
        foreach (var button in new[] { yes, no })
        {
            var inner = button.GetComponent<RefHolder>()!;
            Assert.Same(button.Transform.Find("Label")!.GameObject, inner.m_Target);
            Assert.Same(inner, inner.m_Holder);
        }

        // A template whose root is itself an include: a variant of another.
        var wide = TemplateLoader.Instantiate(db.LoadRequired<Template>("Nested/WideButton"), board.Transform);
        // The variant changes its name and size but keeps the included Label, to which its
        // reference still points.
        Assert.Equal(("Wide", new Vector2(400, 80)), (wide.Name, wide.Rect!.SizeDelta));
        Assert.Same(wide.Transform.Find("Label")!.GameObject, wide.GetComponent<RefHolder>()!.m_Target);
    }

    [Fact]
    public void An_include_sets_fields_of_its_root_over_the_included_template_and_the_outermost_include_wins()
    {
        var (host, db) = Start();
        using var _ = host;
        var panel = TemplateLoader.Instantiate(db.LoadRequired<Template>("Nested/Panel"));
        KindsProbe Probe(string name) => panel.Transform.Find(name)!.GameObject.GetComponent<KindsProbe>()!;

        // Given fields change; the others keep the included template's values; a list is replaced whole.
        Assert.Equal((5, "base", "7 8"), (Probe("First").m_Int, Probe("First").m_String, string.Join(' ', Probe("First").m_Ints)));
        // Second overrides none of these, so it shows the included template's own values: 1,
        // "base" and "1".
        Assert.Equal((1, "base", "1"), (Probe("Second").m_Int, Probe("Second").m_String, string.Join(' ', Probe("Second").m_Ints)));
        // A variant's own override stays under the outer one.
        Assert.Equal((9, "variant"), (Probe("Third").m_Int, Probe("Third").m_String));

        // References in an override resolve in the file that holds the include; the included ones stay in their own.
        var caption = panel.Transform.Find("Caption")!.GameObject;
        var first = panel.Transform.Find("First")!.GameObject.GetComponent<RefHolder>()!;
        var second = panel.Transform.Find("Second")!.GameObject.GetComponent<RefHolder>()!;
        Assert.Same(caption, first.m_Target);
        Assert.Same(second.GameObject.Transform.Find("Label")!.GameObject, second.m_Target);
        // Event calls follow the same rule as plain fields: the override's target is the panel's
        // caption, while the untouched one stays on its own root.
        Assert.Same(caption, Assert.Single(first.m_OnClick.Calls).Target);
        Assert.Same(second.GameObject, Assert.Single(second.m_OnClick.Calls).Target);
    }

    [Fact]
    public void Bad_field_overrides_and_button_calls_nothing_receives_are_reported_together_at_load()
    {
        var (host, db) = Start();
        using var _ = host;
        var e = LoadFails(db, "Bad/Overrides");
        // Compared as a whole, so both the order and the full text of the messages count. Problems
        // found in the includes come before those of the button calls that depend on them.
        string[] expected =
        [
            "Bad/Overrides.json: Panel/A: fields.NoSuchComponent: unknown component type \"NoSuchComponent\"",
            "Bad/Overrides.json: Panel/A: fields.Picky: the included template's root has no Picky component (it has KindsProbe, RefHolder)",
            "Bad/Overrides.json: Panel/A: KindsProbe.m_Nope: KindsProbe has no field or settable property \"m_Nope\"",
            "Bad/Overrides.json: Panel/A: KindsProbe.m_Int: expected a whole number, got the string \"five\"",
            "Bad/Overrides.json: Panel/B: fields: expected an object of component types, got a list of 0",
            "Bad/Overrides.json: Panel/Buttons: RefHolder.m_OnClick[0].method: \"OnOKButon\" has no receiver on \"A\": none of its components (KindsProbe, RefHolder) has a method OnOKButon",
            "Bad/Overrides.json: Panel/Buttons: RefHolder.m_OnClick[1].method: \"Dial\" has no receiver on \".\": Dialer.Dial does not take a String",
        ];
        Assert.Equal(expected, e.Problems.Select(p => p.ToString()));
        Assert.Equal(1, db.CachedCount); // the good include only
    }

    [Fact]
    public void Creation_set_up_of_the_whole_instance_runs_before_any_enable_or_start()
    {
        var (host, db) = Start();
        using var _ = host;
        // Emptied before instantiation, since the first Awake is recorded while Instantiate is
        // still running.
        OrderProbe.Calls.Clear();
        TemplateLoader.Instantiate(db.LoadRequired<Template>("Order/Tree"));
        // Each phase goes through the whole tree, parent before child, before the next begins. The
        // root can name its peer "leaf" although the leaf's own Awake comes two calls later, so
        // fields are set before the first phase.
        Assert.Equal(
        [
            "root.Awake(peer=leaf)", "child.Awake(peer=-)", "leaf.Awake(peer=child)", "sub.Awake(peer=-)",
            "root.OnEnable", "child.OnEnable", "leaf.OnEnable", "sub.OnEnable",
        ], OrderProbe.Calls);
        host.RunFrame();
        // Start waits for the next frame. The eight skipped entries are four Awake and four
        // OnEnable calls.
        Assert.Equal(["root.Start", "child.Start", "leaf.Start", "sub.Start"], OrderProbe.Calls.Skip(8));
    }

    [Fact]
    public void A_scene_replaces_the_non_persistent_roots_and_resolves_its_references()
    {
        var (host, db) = Start();
        using var _ = host;
        // Persistent is what saves this root from the scene change; OldRoom lacks it and
        // disappears.
        var keeper = new GameObject("Keeper") { Persistent = true };
        new GameObject("OldRoom");
        var roots = Scene.Load(host.World, "Cafe");
        Assert.Equal(["Room", "Canvas"], roots.Select(r => r.Name));
        Assert.Equal(["Keeper", "Room", "Canvas"], host.World.Roots.Select(r => r.Name));
        var room = roots[0].GetComponent<RefHolder>()!;
        Assert.Same(roots[1].Transform.Find("Menu")!.GameObject, room.m_Target);
        // A scene's reference can also point at a root that survived the change, which is why the
        // surviving objects must still be findable while the new scene resolves.
        Assert.Same(keeper.Transform, room.m_Scene);
        // A scene has several roots while Instantiate returns one object, so it is refused here
        // and has to go through Scene.Load.
        Assert.Throws<InvalidOperationException>(() => TemplateLoader.Instantiate(db.LoadRequired<Template>("Scenes/Cafe")));
    }

    [Fact]
    public void A_clone_copies_fields_and_points_inner_references_at_the_copies()
    {
        var (host, db) = Start();
        using var _ = host;
        var outside = new GameObject("Outside");
        var original = TemplateLoader.Instantiate(db.LoadRequired<Template>("Nested/Board"));
        var holder = original.GetComponent<RefHolder>()!;
        // One reference leads out of the cloned tree and the next into it, to tell apart what the
        // clone should keep from what it should redirect.
        holder.m_Targets.Add(outside);
        holder.m_Targets.Add(original.Transform.Find("Yes")!.GameObject);
        holder.m_OnClick.Calls.Add(new PersistentCall { Target = original, Method = "Ping" });
        // A listener added from code, in contrast to the persistent call above: the clone is
        // expected to carry over the call but not the listener.
        holder.m_OnClick.AddListener(() => { });
        holder.m_ByName["out"] = outside;
        holder.m_ByName["no"] = original.Transform.Find("No")!.GameObject;
        holder.m_Picture = db.Load<Texture2D>("Pictures/tiny");
        // Both the component and its object are switched off, as the two flags are separate and
        // each must reach the copy.
        original.Transform.Find("No")!.GameObject.GetComponent<RefHolder>()!.Enabled = false;
        original.Transform.Find("No")!.GameObject.SetActive(false);

        var parent = new GameObject("Parent", rect: true);
        var copy = TemplateLoader.Clone(original, parent.Transform);
        var c = copy.GetComponent<RefHolder>()!;
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Same(copy.Transform.Find("Yes/Label")!.GameObject, c.m_Target);
        Assert.Same(copy.Transform.Find("No")!.GameObject.GetComponent<RefHolder>(), c.m_Holder);
        Assert.NotSame(holder.m_Targets, c.m_Targets);
        // The outside object stays the same one, while Yes becomes the copy's own Yes. The
        // dictionary values below follow the same rule.
        Assert.Equal([outside, copy.Transform.Find("Yes")!.GameObject], c.m_Targets);
        Assert.Same(copy, Assert.Single(c.m_OnClick.Calls).Target);
        Assert.NotSame(holder.m_ByName, c.m_ByName);
        Assert.Equal((outside, copy.Transform.Find("No")!.GameObject), (c.m_ByName["out"], c.m_ByName["no"]));
        Assert.Equal(0, c.m_OnClick.ListenerCount);
        // Assets are shared between original and copy, not duplicated.
        Assert.Same(holder.m_Picture, c.m_Picture);
        var no = copy.Transform.Find("No")!;
        Assert.False(no.GameObject.ActiveSelf);
        Assert.False(no.GameObject.GetComponent<RefHolder>()!.Enabled);
        Assert.Equal(new Vector2(150, 0), no.GameObject.Rect!.AnchoredPosition);

        c.m_OnClick.Invoke();
        // Only the copy is pinged, since the call's target was redirected; had it kept the old
        // target, the result would be (0, 1).
        Assert.Equal((1, 0), (c.Pings, holder.Pings));
    }

    /// <summary>
    /// Two fixtures with unequal sides, so swapped width and height would fail.
    /// </summary>
    [Theory]
    [InlineData("Pictures/tiny", 3, 2)]
    [InlineData("Pictures/photo", 7, 5)]
    public void Picture_size_comes_from_the_file_header(string path, int width, int height)
    {
        var (host, db) = Start();
        using var _ = host;
        var t = db.LoadRequired<Texture2D>(path);
        Assert.Equal((width, height), (t.Width, t.Height));
    }

    [Theory]
    [InlineData("Sounds/beep", 0.25f)]
    [InlineData("Sounds/loop", 1.5f)]
    public void Sound_length_comes_from_the_file_header(string path, float seconds)
    {
        var (host, db) = Start();
        using var _ = host;
        // Compared to four decimals, because a length worked out from header numbers need not
        // match the float exactly.
        Assert.Equal(seconds, db.LoadRequired<AudioClip>(path).Length, 4);
    }

    [Fact]
    public void The_cache_returns_the_same_asset_per_path_and_type()
    {
        var (host, db) = Start();
        using var _ = host;
        // A leading slash and a backslash are evened out before the cache lookup, so both
        // spellings give the same object.
        Assert.Same(db.Load<Texture2D>("Pictures/tiny"), db.Load<Texture2D>("/Pictures\\tiny"));
        Assert.Same(db.Load<Template>("Kinds/Leaf"), db.Load<Template>("Kinds/Leaf"));
        // The path just loaded as a template can be loaded as text too: the type is part of the
        // cache key, so the two do not collide.
        Assert.Equal("{ \"name\": \"Leaf\" }\n", db.LoadRequired<TextAsset>("Kinds/Leaf").Text);
        Assert.True(db.Exists("Sounds/loop"));
        // Without a type any asset at the path counts; with one, a sound does not pass for a
        // texture.
        Assert.False(db.Exists<Texture2D>("Sounds/loop"));
    }

    /// <summary>
    /// The third path would lead back to an existing picture, as the root folder is itself called
    /// Templates, yet it is refused for its form.
    /// </summary>
    [Theory]
    [InlineData("Pictures/nothing", "asset \"Pictures/nothing\" not found")]
    [InlineData("Pictures/broken", "asset \"Pictures/broken\": cannot read Pictures/broken.png: PNG header cut short")]
    [InlineData("../Templates/Pictures/tiny", "asset \"../Templates/Pictures/tiny\": an asset path is names")]
    public void A_missing_or_unreadable_asset_gives_null_and_one_error_or_throws_when_required(string path, string error)
    {
        var (host, db) = Start();
        using var _ = host;
        Assert.Null(db.Load<Texture2D>(path));
        // Checked before LoadRequired is called, so the single line belongs to the tolerant Load
        // alone.
        var line = Assert.Single(host.LogRecorder.Lines);
        Assert.StartsWith("error: " + error, line);
        var e = Assert.Throws<FileNotFoundException>(() => db.LoadRequired<Texture2D>(path));
        Assert.StartsWith(error, e.Message);
    }

    [Fact]
    public void Releasing_unused_assets_keeps_what_live_objects_and_their_templates_use()
    {
        var (host, db) = Start();
        using var _ = host;
        var logo = TemplateLoader.Instantiate(db.LoadRequired<Template>("Release/UsesTiny"));
        var spawner = TemplateLoader.Instantiate(db.LoadRequired<Template>("Release/Spawner"));
        spawner.SetActive(false); // inactive objects count as live
        var tiny = db.LoadRequired<Texture2D>("Pictures/tiny");
        var photo = db.LoadRequired<Texture2D>("Pictures/photo"); // used by the spawner's template
        var beep = db.LoadRequired<AudioClip>("Sounds/beep");   // used by nothing
        var table = db.LoadRequired<TextAsset>("Texts/table"); // held in a list by code
        new GameObject("Code").AddComponent<RefHolder>().m_Assets.Add(table);

        // The Released event is the direct evidence of what went; the loads below confirm it by
        // object identity.
        var released = new List<Asset>();
        db.Released += released.Add;
        db.ReleaseUnused(host.World);

        // Getting the same object back means it stayed in the cache, because a released asset is
        // read anew, as the beep check below shows.
        Assert.Same(tiny, db.Load<Texture2D>("Pictures/tiny"));
        Assert.Same(photo, db.Load<Texture2D>("Pictures/photo"));
        Assert.Same(table, db.Load<TextAsset>("Texts/table"));
        Assert.Contains(beep, released);
        Assert.Contains(released, a => a.Path == "Release/UsesTiny"); // the template itself: no field holds it
        // The spawner holds this template in a field, which keeps both the template and the photo
        // it uses, even though nothing was instantiated from it.
        Assert.DoesNotContain(released, a => a.Path == "Release/UsesPhoto");
        Assert.NotSame(beep, db.Load<AudioClip>("Sounds/beep"));

        // Once its last user is destroyed, an asset goes.
        host.World.DestroyImmediate(logo);
        // Emptied so that the last checks see only the second release; the list is still
        // subscribed.
        released.Clear();
        db.ReleaseUnused(host.World);
        Assert.Contains(tiny, released);
        // The inactive spawner is still alive, so its template's photo must survive this round as
        // well.
        Assert.DoesNotContain(photo, released);
    }
}
