/*
 * Tests the 3D side of the engine without a display: particle emission, the choice of main camera,
 * material sharing and mesh validation. The particle tests advance a HeadlessHost by seconds and
 * compare counts with rate, lifetime, duration and cap. The camera and material tests set up a few
 * objects and read properties back, and the mesh test needs no host at all.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Engine.Host;

namespace Lanternfish.Tests.Engine;

public class Scene3DTests
{
    [Fact]
    public void Particles_are_emitted_at_the_rate_and_expire_after_their_lifetime()
    {
        using var host = new HeadlessHost();
        var ps = new GameObject(host.World, "Bubbles").AddComponent<ParticleSystem>();
        ps.EmissionRate = 20;
        ps.StartLifetime = 1;
        ps.StartSpeed = 2;
        ps.ShapeRadius = 0.5f;
        ps.Transform.Position = new Vector3(0, 10, 0);
        host.RunSeconds(0.5);
        // 20 per second for 0.5 seconds gives 10; the margin of one allows for where the frames
        // fall.
        Assert.InRange(ps.ParticleCount, 9, 11);
        // A particle flies straight, so taking velocity times age off its position gives the point
        // where it started.
        foreach (var p in ps.Particles)
        {
            // Each starts inside the sphere and flies outwards at the start speed.
            var offset = p.Position - new Vector3(0, 10, 0) - p.Velocity * p.Age;
            Assert.True(offset.Length() <= 0.5f + 1e-4f);
            Assert.Equal(2f, p.Velocity.Length(), 3);
        }
        host.RunSeconds(1);
        Assert.InRange(ps.ParticleCount, 19, 21); // steady state: rate times lifetime
        // Stopping ends emission only, so the system counts as alive until its last particle
        // expires.
        ps.Stop();
        Assert.True(ps.IsAlive);
        // Slightly longer than the lifetime of 1, so even a particle emitted just before the stop
        // is gone.
        host.RunSeconds(1.05);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void A_burst_that_does_not_loop_stops_after_its_duration_and_respects_the_cap()
    {
        using var host = new HeadlessHost();
        var go = new GameObject(host.World, "Steam");
        // The object is inactive while the system is set up, so playing starts with these values
        // and not with the defaults.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 0.5f;
        ps.EmissionRate = 100;
        ps.StartLifetime = 10;
        ps.MaxParticles = 30;
        go.SetActive(true);
        host.RunSeconds(1);
        Assert.False(ps.IsPlaying);
        // 100 per second for 0.5 seconds would make 50, so the cap decides. With a lifetime of 10
        // none has expired after one second.
        Assert.Equal(30, ps.ParticleCount);
    }

    [Fact]
    public void The_main_camera_is_the_first_active_enabled_one_tagged_so()
    {
        using var host = new HeadlessHost();
        // The first three cameras each fail one condition, in turn active, enabled and tagged, and
        // they come before the right one so that order alone cannot pick it.
        var hidden = new GameObject(host.World, "Hidden") { Tag = Camera.MainCameraTag };
        hidden.AddComponent<Camera>();
        hidden.SetActive(false);
        var off = new GameObject(host.World, "Off") { Tag = Camera.MainCameraTag };
        off.AddComponent<Camera>().Enabled = false;
        new GameObject(host.World, "Untagged").AddComponent<Camera>();
        var main = new GameObject(host.World, "Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(main, Camera.Main);

        // Culling against layers; a pillar-boxed viewport keeps its own aspect until one is forced.
        var prop = new GameObject(host.World, "Prop") { Layer = 5 };
        // The mask holds one bit per layer, so bit 5 lets layer 5 through.
        main.CullingMask = 1 << 5;
        Assert.True(main.Sees(prop));
        main.CullingMask = 0;
        Assert.False(main.Sees(prop));
        main.Viewport = new Rect(0.14f, 0, 0.72f, 1);
        // The view is 1080 by 1920 and the viewport takes 0.72 of its width: 777.6 / 1920 = 0.405.
        Assert.Equal(1080 * 0.72f / 1920, main.Aspect, 4);
        main.Aspect = 1;
        Assert.Equal(1, main.Aspect);
        main.ResetAspect();
        Assert.Equal(1080 * 0.72f / 1920, main.Aspect, 4);
        // An int mask has bits for layers 0 to 31, so 32 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => prop.Layer = 32);
    }

    [Fact]
    public void Changing_a_renderers_material_leaves_a_shared_one_alone()
    {
        using var host = new HeadlessHost();
        var shared = new Material { Color = Color.Blue };
        var a = new GameObject(host.World, "a").AddComponent<MeshRenderer>();
        var b = new GameObject(host.World, "b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material gives this renderer a copy of its own, which its SharedMaterial returns
        // from then on. Use SharedMaterial to change every user at once.
        a.Material.Color = Color.Red.WithAlpha(0.5f);
        Assert.Equal(Color.Blue, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Red.WithAlpha(0.5f), a.SharedMaterial.Color);
        Assert.True(a.SharedMaterial.Transparent);
        Assert.False(shared.Transparent);
        // The other renderer still holds the shared object, so it follows this change.
        shared.Color = Color.Green;
        Assert.Equal(Color.Green, b.SharedMaterial.Color);
    }

    [Fact]
    public void A_custom_mesh_with_bad_indices_or_lists_is_refused()
    {
        var tri = new List<Vector3> { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        new CustomMesh { Positions = tri, Indices = { 0, 1, 2 } }.Validate();
        // Indices come in threes, one triangle each, so two are refused. With three vertices the
        // valid indices are 0 to 2, and a colour list must have one entry per vertex.
        Assert.Contains("not a whole number", Assert.Throws<FormatException>(() => new CustomMesh { Positions = tri, Indices = { 0, 1 } }.Validate()).Message);
        Assert.Contains("outside the 3 vertices", Assert.Throws<FormatException>(() => new CustomMesh { Positions = tri, Indices = { 0, 1, 3 } }.Validate()).Message);
        Assert.Contains("2 colours for 3", Assert.Throws<FormatException>(() =>
            new CustomMesh { Positions = tri, Indices = { 0, 1, 2 }, Colors = new() { Color.Red, Color.Red } }.Validate()).Message);
    }
}
