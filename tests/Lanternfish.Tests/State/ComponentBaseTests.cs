/*
 * Checks the small base types that the game state builds on: one-time set-up, the scene singleton,
 * the object kept across scenes and the read-only dictionary. Two private components count their
 * Init calls, so a test can tell set up once from set up again or not at all. Each test that needs
 * a world builds a HeadlessHost first, since new game objects go into the current host's world,
 * and reads errors back from its log recorder.
 */
using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.State;

namespace Lanternfish.Tests.State;

public class ComponentBaseTests
{
    private sealed class Counted : InitOnceComponent
    {
        public int Inits;
        protected override void Init() => Inits++;
    }

    /// <summary>
    /// The singleton reports carry this type's name, so renaming the class changes the log texts
    /// expected below.
    /// </summary>
    private sealed class Review : SceneSingleton<Review>
    {
        public int Inits;
        protected override void Init() => Inits++;
    }

    [Fact]
    public void The_one_time_set_up_runs_once()
    {
        using var host = new HeadlessHost();
        var c = new GameObject("c").AddComponent<Counted>();
        c.InitIfNeeded();
        c.InitIfNeeded();
        Assert.Equal(1, c.Inits);
    }

    [Fact]
    public void A_missing_singleton_is_reported_at_every_read()
    {
        using var host = new HeadlessHost();
        // Reading Instance has a side effect: a failed look-up is logged each time, so two reads
        // give two lines.
        Assert.Null(Review.Instance);
        Assert.Null(Review.Instance);
        Assert.Equal(2, host.LogRecorder.Count("error: Review is nothing"));
    }

    [Fact]
    public void The_singleton_is_found_set_up_once_and_a_second_one_reported_but_kept()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("first").AddComponent<Review>();
        var second = new GameObject("second").AddComponent<Review>();
        // The frame lets both components come up. The duplicate is reported once and gets no Init
        // call, but it stays alive and enabled.
        host.RunFrame();

        Assert.Same(first, Review.Instance);
        Assert.Equal(1, first.Inits);
        Assert.Equal(0, second.Inits);
        Assert.Equal(1, host.LogRecorder.Count("error: Review is duplicated"));
        Assert.False(second.IsDestroyed);
        Assert.True(second.Enabled);
    }

    [Fact]
    public void A_singleton_of_a_finished_scene_is_not_handed_out()
    {
        using (var old = new HeadlessHost())
        {
            new GameObject("old").AddComponent<Review>();
            // This read makes the old component the known singleton before its host is disposed.
            // The next host must then give its own component, without taking it for a duplicate of
            // the old one.
            Assert.NotNull(Review.Instance);
        }
        using var host = new HeadlessHost();
        var fresh = new GameObject("fresh").AddComponent<Review>();
        Assert.Same(fresh, Review.Instance);
        Assert.Equal(0, host.LogRecorder.Count("duplicated"));
    }

    [Fact]
    public void A_kept_object_survives_the_scene_change()
    {
        using var host = new HeadlessHost();
        var kept = new GameObject("loading");
        kept.AddComponent<DontDestroyObject>();
        var other = new GameObject("other");
        // No frame has run yet, so the component must protect its object from the moment it is
        // added.
        host.World.ClearScene();
        Assert.False(kept.IsDestroyed);
        Assert.True(other.IsDestroyed);
    }

    [Fact]
    public void The_read_only_dictionary_passes_look_ups_and_refuses_changes()
    {
        var inner = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        // Held as IDictionary, so the calls that change it compile and have to be refused at run
        // time.
        IDictionary<string, int> d = new ReadOnlyDictionary<string, int>(inner);

        Assert.True(d.IsReadOnly);
        Assert.Equal(2, d.Count);
        Assert.Equal(1, d["a"]);
        Assert.True(d.TryGetValue("b", out var b) && b == 2);
        Assert.True(d.ContainsKey("a") && d.Contains(new KeyValuePair<string, int>("b", 2)));
        Assert.Equal(new[] { "a", "b" }, d.Keys.Order());
        Assert.Equal(new[] { 1, 2 }, d.Values.Order());
        var copy = new KeyValuePair<string, int>[2];
        d.CopyTo(copy, 0);
        Assert.Equal(2, d.Count());

        var changes = new Action[]
        {
            () => d.Add("c", 3), () => d.Add(new("c", 3)), () => d["a"] = 9, () => d.Remove("a"),
            () => d.Remove(new KeyValuePair<string, int>("a", 1)), () => d.Clear(),
        };
        // Each change must throw exactly NotSupportedException with the same text. The comparison
        // after the loop shows that none reached the inner dictionary before throwing.
        foreach (var change in changes)
            Assert.Equal("This dictionary is read-only", Assert.Throws<NotSupportedException>(change).Message);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, inner);
    }
}
