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

    /// <summary>What the renderer backend keeps per renderer, on the renderer itself.</summary>
    internal sealed class Entry
    {
        public static Entry Of(MeshRenderer r) => r.BackendState as Entry ?? (Entry)(r.BackendState = new Entry());

        // Whether a camera may see it, for a transform version and a set of camera poses.
        public int ViewVersion = -1;
        public long ViewCameras;
        public bool InView;

        public int Version = -1;
        public Key Key;
        public double ChangedAt;
        public bool Still;
        public bool Seen;
        public long Pass;
    }

    internal readonly record struct Key(bool Visible, Engine.Color Color, Engine.Color Emission, Texture2D? Texture, bool Unlit,
        bool Transparent, MeshShape Shape, System.Numerics.Vector3 Size, float Radius, float Height, float Tube, CustomMesh? Mesh, int Layer,
        bool Casts);

    private readonly List<MeshRenderer> _known = new();
    private long _pass;

    public int SetVersion { get; private set; }

    /// <summary>
    /// Changes whenever any renderer, seen or not, comes, goes, becomes still or stops being still: while it stays
    /// the same, what was made from the still set (the joined meshes) stays right.
    /// </summary>
    public long Changes { get; private set; }

    /// <summary>
    /// Once a frame, with the frame's renderers, the world's game time, and which of them a camera may see: only
    /// those change the still set's version, and only those are waited for to keep still.
    /// </summary>
    public void Update(List<MeshRenderer> renderers, double now, Func<MeshRenderer, bool> inView)
    {
        _pass++;
        foreach (var r in renderers)
        {
            var e = Entry.Of(r);
            if (e.Pass == 0) { e.ChangedAt = now; _known.Add(r); Changes++; }
            e.Pass = _pass;
            var m = r.SharedMaterial;
            var key = new Key(r.IsVisible, m.Color, m.EmissionColor, m.Texture, m.Unlit, m.Transparent, r.Shape, r.Size, r.Radius,
                r.Height, r.TubeRadius, r.Mesh, r.GameObject.Layer, r.CastShadows);
            var version = r.Transform.Version;
            if (version != e.Version || key != e.Key)
            {
                e.Version = version;
                e.Key = key;
                e.ChangedAt = now;
                if (e.Still) { e.Still = false; Changes++; if (e.Seen) SetVersion++; }
                e.Seen = key.Visible && inView(r);
                continue;
            }
            e.Seen = key.Visible && inView(r);
            if (!e.Still && key.Visible && now - e.ChangedAt >= StillAfter - 1e-9)
            {
                e.Still = true;
                Changes++;
                if (e.Seen) SetVersion++;
            }
        }
        // Renderers gone from the world: a still one leaves the still set.
        _known.RemoveAll(r =>
        {
            var e = Entry.Of(r);
            if (e.Pass == _pass) return false;
            if (e.Still && e.Seen) SetVersion++;
            Changes++;
            r.BackendState = null;
            return true;
        });
    }

    public bool IsStill(MeshRenderer r) => r.BackendState is Entry { Still: true };

    /// <summary>Game seconds until the next renderer in view that keeps still becomes still; infinity when none waits.</summary>
    public double NextSettle(double now)
    {
        var next = double.PositiveInfinity;
        foreach (var r in _known)
            if (Entry.Of(r) is { Still: false, Seen: true } e) next = Math.Min(next, e.ChangedAt + StillAfter - now);
        return Math.Max(0, next);
    }
}
