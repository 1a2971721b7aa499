using Lanternfish.Engine;

namespace Lanternfish.Desktop.Rendering;

/// <summary>
/// Which renderers have kept still for a moment of game time: not moved, not changed in shape or material, not
/// hidden or shown. Still ones are joined into batches and drawn into the kept view of a resting camera; the
/// moment one changes it is no longer still. <see cref="SetVersion"/> changes whenever a shown renderer becomes
/// still or stops being still, so whatever was drawn from the still set knows to be drawn again.
/// </summary>
internal sealed class StillTracker
{
    /// <summary>Game seconds a renderer must keep unchanged to count as still.</summary>
    public const double StillAfter = 0.5;

    private sealed class Entry
    {
        public int Version = -1;
        public Key Key;
        public double ChangedAt;
        public bool Still;
        public long Seen;
    }

    private readonly record struct Key(bool Visible, Engine.Color Color, Engine.Color Emission, Texture2D? Texture, bool Unlit,
        bool Transparent, MeshShape Shape, System.Numerics.Vector3 Size, float Radius, float Height, float Tube, CustomMesh? Mesh, int Layer,
        bool Casts);

    private readonly Dictionary<MeshRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _gone = new();
    private long _pass;

    public int SetVersion { get; private set; }

    /// <summary>Once a frame, with the frame's renderers and the world's game time.</summary>
    public void Update(List<MeshRenderer> renderers, double now)
    {
        _pass++;
        foreach (var r in renderers)
        {
            if (!_entries.TryGetValue(r, out var e)) _entries[r] = e = new Entry { ChangedAt = now };
            e.Seen = _pass;
            var m = r.SharedMaterial;
            var key = new Key(r.IsVisible, m.Color, m.EmissionColor, m.Texture, m.Unlit, m.Transparent, r.Shape, r.Size, r.Radius,
                r.Height, r.TubeRadius, r.Mesh, r.GameObject.Layer, r.CastShadows);
            var version = r.Transform.Version;
            if (version != e.Version || key != e.Key)
            {
                e.Version = version;
                e.Key = key;
                e.ChangedAt = now;
                if (e.Still) { e.Still = false; SetVersion++; }
                continue;
            }
            if (!e.Still && key.Visible && now - e.ChangedAt >= StillAfter - 1e-9)
            {
                e.Still = true;
                SetVersion++;
            }
        }
        foreach (var (r, e) in _entries)
            if (e.Seen != _pass)
            {
                if (e.Still) SetVersion++;
                _gone.Add(r);
            }
        foreach (var r in _gone) _entries.Remove(r);
        _gone.Clear();
    }

    public bool IsStill(MeshRenderer r) => _entries.TryGetValue(r, out var e) && e.Still;

    /// <summary>Game seconds until the next shown renderer that keeps still becomes still; infinity when none waits.</summary>
    public double NextSettle(double now)
    {
        var next = double.PositiveInfinity;
        foreach (var e in _entries.Values)
            if (!e.Still && e.Key.Visible) next = Math.Min(next, e.ChangedAt + StillAfter - now);
        return Math.Max(0, next);
    }
}
