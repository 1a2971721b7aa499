using System.Numerics;

namespace Lanternfish.Engine;

/// <summary>Something the animation system moves each frame while it has anything to move.</summary>
internal interface IAnimated
{
    /// <summary>Advances by the frame's game time; false when there is nothing more to do until woken again.</summary>
    bool Tick(float dt);
    bool InAnimationSystem { get; set; }

    /// <summary>Its next ticks only pose objects: no event to send, no state to change, nothing pending.</summary>
    bool PosesOnly { get; }
}

/// <summary>
/// Plays the world's animators and clip players after routines and tweens. Only those with something to move are
/// in its list: a still animator is not visited at all and costs nothing per frame.
/// </summary>
public sealed class AnimationSystem : IFrameSystem, IFrameDue
{
    private readonly List<IAnimated> _awake = new();
    private readonly List<IAnimated> _woken = new();
    private bool _ticking;

    private AnimationSystem() { }

    public int Order => FrameOrder.Animation;

    /// <summary>How many are being played now.</summary>
    public int AwakeCount => _awake.Count + _woken.Count;

    public static AnimationSystem For(World world)
    {
        var s = world.TryService<AnimationSystem>();
        if (s != null) return s;
        s = new AnimationSystem();
        world.SetService(s);
        world.AddSystem(s);
        return s;
    }

    internal void Wake(IAnimated a)
    {
        if (a.InAnimationSystem) return;
        a.InAnimationSystem = true;
        // Woken while the list is walked: it joins from the next frame on.
        (_ticking ? _woken : _awake).Add(a);
    }

    /// <summary>
    /// Every frame while anything plays; a still animator asks for none. One that only poses objects no camera
    /// sees waits as long as the window says it may: its next step covers the time it waited.
    /// </summary>
    public FrameDue NextFrame(World world, Waiver? waive)
    {
        var due = FrameDue.Never;
        foreach (var list in (ReadOnlySpan<List<IAnimated>>)[_awake, _woken])
        {
            foreach (var a in list)
            {
                if (waive != null && a is Component c && a.PosesOnly) due = due.Min(new FrameDue(waive(c), c));
                else return FrameDue.Now(a);
                if (due.EveryFrame) return due;
            }
        }
        return due;
    }

    public void Tick(World world)
    {
        if (_woken.Count > 0) { _awake.AddRange(_woken); _woken.Clear(); }
        if (_awake.Count == 0) return;
        var dt = world.DeltaTime;
        _ticking = true;
        try
        {
            var keep = 0;
            for (int i = 0; i < _awake.Count; i++)
            {
                var a = _awake[i];
                bool more;
                try { more = a.Tick(dt); }
                catch (Exception e)
                {
                    Log.Error($"{a}: animation failed and was stopped: {e}");
                    more = false;
                }
                if (more) _awake[keep++] = a;
                else a.InAnimationSystem = false;
            }
            _awake.RemoveRange(keep, _awake.Count - keep);
        }
        finally { _ticking = false; }
    }
}

/// <summary>
/// The objects a set of clips moves under one root, found by path once. Each clip track becomes a channel (an
/// object and a property); a clip writes only the channels it has tracks for, and only values that changed, so an
/// object at rest is not touched.
/// </summary>
internal sealed class ClipBinding
{
    private sealed class Channel(Transform target, AnimationProperty property)
    {
        public readonly Transform Target = target;
        public readonly AnimationProperty Property = property;
        // The value when a blend began.
        public Vector3 FromVector;
        public Quaternion FromRotation;
    }

    private readonly List<Channel> _channels = new();
    private readonly Dictionary<(Transform, AnimationProperty), int> _byKey = new();
    private readonly Dictionary<AnimationClip, int[]> _tracks = new(ReferenceEqualityComparer.Instance);

    /// <summary>Finds every track's object under the root; a path that finds nothing is logged once and its track skipped.</summary>
    public ClipBinding(Transform root, IEnumerable<AnimationClip?> clips, string owner)
    {
        foreach (var clip in clips)
        {
            if (clip is null || _tracks.ContainsKey(clip)) continue;
            var map = new int[clip.Tracks.Count];
            for (int i = 0; i < clip.Tracks.Count; i++)
            {
                var track = clip.Tracks[i];
                var target = track.Path.Length == 0 ? root : root.Find(track.Path);
                if (target is null)
                {
                    Log.Error($"{owner}: clip \"{clip.Path}\": no object \"{track.Path}\" under \"{root.Path}\"");
                    map[i] = -1;
                    continue;
                }
                if (!_byKey.TryGetValue((target, track.Property), out var ch))
                {
                    ch = _channels.Count;
                    _channels.Add(new Channel(target, track.Property));
                    _byKey[(target, track.Property)] = ch;
                }
                map[i] = ch;
            }
            _tracks[clip] = map;
        }
    }

    /// <summary>Remembers where the clip's channels stand now, as the start of a blend into it.</summary>
    public void BeginBlend(AnimationClip clip)
    {
        if (!_tracks.TryGetValue(clip, out var map)) return;
        foreach (var ch in map)
        {
            if (ch < 0) continue;
            var c = _channels[ch];
            switch (c.Property)
            {
                case AnimationProperty.Position: c.FromVector = c.Target.LocalPosition; break;
                case AnimationProperty.Scale: c.FromVector = c.Target.LocalScale; break;
                case AnimationProperty.Rotation: c.FromRotation = c.Target.LocalRotation; break;
            }
        }
    }

    /// <summary>Poses the clip's objects at the time; <paramref name="weight"/> below 1 blends from where a blend began.</summary>
    public void Apply(AnimationClip clip, float time, float weight = 1f)
    {
        if (!_tracks.TryGetValue(clip, out var map)) return;
        var blending = weight < 1f;
        for (int i = 0; i < map.Length; i++)
        {
            if (map[i] < 0) continue;
            var c = _channels[map[i]];
            var v = clip.Tracks[i].Sample(time);
            var t = c.Target;
            switch (c.Property)
            {
                case AnimationProperty.Position:
                    if (blending) v = Vector3.Lerp(c.FromVector, v, weight);
                    if (t.LocalPosition != v) t.LocalPosition = v;
                    break;
                case AnimationProperty.Scale:
                    if (blending) v = Vector3.Lerp(c.FromVector, v, weight);
                    if (t.LocalScale != v) t.LocalScale = v;
                    break;
                case AnimationProperty.Rotation:
                    var q = Quat.Euler(v);
                    if (blending) q = Quaternion.Slerp(c.FromRotation, q, weight);
                    if (MathF.Abs(Quaternion.Dot(t.LocalRotation, Quaternion.Normalize(q))) < 1f - 1e-7f) t.LocalRotation = q;
                    break;
                case AnimationProperty.Active:
                    var on = v.X != 0;
                    if (t.GameObject.ActiveSelf != on) t.GameObject.SetActive(on);
                    break;
            }
        }
    }

    /// <summary>
    /// Sends the clip's events whose times the play head passed going from <paramref name="from"/> to
    /// <paramref name="to"/> (seconds, not wrapped): each once per pass, those at <paramref name="from"/> only when
    /// <paramref name="includeFrom"/>. Stops early, returning false, when <paramref name="stillCurrent"/> turns false
    /// (a receiver changed what is played).
    /// </summary>
    public static bool FireEvents(AnimationClip clip, GameObject target, double from, double to, bool includeFrom, Func<bool> stillCurrent)
    {
        var events = clip.Events;
        if (events.Count == 0 || to < from) return true;
        double len = clip.Length;
        if (!clip.Loop)
        {
            from = Math.Min(from, len);
            to = Math.Min(to, len);
        }
        var firstPass = clip.Loop ? (long)Math.Floor(from / len) : 0;
        var lastPass = clip.Loop ? (long)Math.Floor(to / len) : 0;
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            var start = pass * len;
            foreach (var e in events)
            {
                var at = start + e.Time;
                if (at > to) break;
                if (at < from || (at == from && !includeFrom)) continue;
                if (e.Argument is null) target.SendMessage(e.Message);
                else Send(target, e.Message, e.Argument);
                if (!stillCurrent()) return false;
            }
        }
        return true;
    }

    private static void Send(GameObject target, string message, object arg)
    {
        switch (arg)
        {
            case int i: target.SendMessage(message, i); break;
            case float f: target.SendMessage(message, f); break;
            case bool b: target.SendMessage(message, b); break;
            case string s: target.SendMessage(message, s); break;
            default: target.SendMessage(message, arg); break;
        }
    }
}
