/*
 * Runs a small scene, one particle emitter in front of one camera, in simulated time and checks
 * the particles and the mesh they are drawn with. Scene builds a fresh runtime for each test, and
 * the test's own settings go in through its callback before any frame runs. The tests then step
 * the clock with Run or Frame and compare counts and positions with numbers worked out from rate,
 * lifetime and speed.
 */
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Rendering;

public class ParticleTests
{
    static (Runtime rt, ParticleSystem ps, MeshRenderer r, Camera cam) Scene(Action<ParticleSystem> setUp)
    {
        var rt = QuietRuntime.Create();
        // Assigned inside the Build callback, which the compiler does not count as assignment,
        // hence the null! starts.
        ParticleSystem ps = null!;
        MeshRenderer r = null!;
        Camera cam = null!;
        rt.Build(() =>
        {
            var c = rt.CreateObject("cam");
            c.Transform.Position = new Vector3(0, 1, -10);
            cam = c.AddComponent<Camera>();
            var o = rt.CreateObject("sparks");
            o.Transform.Position = new Vector3(0, 1, 0);
            r = o.AddComponent<MeshRenderer>();
            r.SharedMaterial = new Material("spark", ShaderKind.Additive) { MainTexture = Texture2D.SoftDot(16) };
            ps = o.AddComponent<ParticleSystem>();
            setUp(ps);
        });
        return (rt, ps, r, cam);
    }

    [Fact]
    public void Particles_are_emitted_moved_and_retired_in_game_time()
    {
        var (rt, ps, r, cam) = Scene(p => { p.EmissionRate = 30; p.Lifetime = 1; p.Randomness = 0; p.Speed = 3; p.Gravity = new Vector3(0, -10, 0); p.ConeAngle = 0; });
        rt.Run(0.5f);
        Assert.InRange(ps.ParticleCount, 14, 16);
        rt.Run(2f);
        Assert.InRange(ps.ParticleCount, 28, 31);                  // steady: rate × lifetime
        Assert.All(ps.Particles, p => Assert.True(p.Age < 1f));
        // Thrown up at 3 and pulled down at 10: nothing climbs above 3² / (2 × 10) over the emitter.
        Assert.All(ps.Particles, p => Assert.True(p.Position.Y < 1 + 0.46f));
        // Height over the emitter is 3t - 5t², below zero once t passes 0.6, so the older
        // particles prove that gravity acts.
        Assert.Contains(ps.Particles, p => p.Position.Y < 1);

        int frozen = ps.ParticleCount;
        // An equal count alone proves little, as births balance deaths by now; the position shows
        // that nothing moved.
        var first = ps.Particles[0].Position;
        rt.Time.Scale = 0;
        rt.Run(1f);
        Assert.Equal(frozen, ps.ParticleCount);
        Assert.Equal(first, ps.Particles[0].Position);
        rt.Time.Scale = 1;

        ps.Stop();
        rt.Run(1.1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void The_renderers_mesh_is_one_camera_facing_square_per_particle()
    {
        var (rt, ps, r, cam) = Scene(p => { p.EmissionRate = 0; p.Burst = 5; p.StartSize = 0.4f; p.EndSize = 0.4f; p.Speed = 0; });
        rt.Frame(1 / 60f);
        var mesh = r.Mesh!;
        Assert.Null(mesh.Validate());
        Assert.Equal(20, mesh.Vertices.Length);
        // 5 particles × 2 triangles × 2 windings = 20.
        Assert.Equal(10 * 2, mesh.TriangleCount);              // both windings
        // Each square is 0.4 wide across the camera's right axis and faces it.
        Assert.Equal(0.4f, Vector3.Distance(mesh.Vertices[0], mesh.Vertices[3]), 4);
        Assert.Equal(0f, mesh.Vertices[0].Z - mesh.Vertices[2].Z, 4);
        Assert.Equal(-Vector3.UnitZ, mesh.Normals[0]);
        Assert.Single(rt.VisibleRenderers(cam));

        // The mesh reference taken earlier is kept, so that same object has to be emptied.
        ps.Clear();
        rt.Frame(1 / 60f);
        Assert.Empty(mesh.Vertices);
    }

    [Fact]
    public void A_one_off_system_stops_after_its_duration_and_hiding_clears_it()
    {
        // A lifetime of 5 outlasts the 2 second run, so the count is everything emitted: 10 + 20 ×
        // 0.5 = 20.
        var (rt, ps, r, cam) = Scene(p => { p.Loop = false; p.Duration = 0.5f; p.EmissionRate = 20; p.Lifetime = 5; p.Burst = 10; });
        rt.Run(2f);
        Assert.False(ps.IsEmitting);
        Assert.InRange(ps.ParticleCount, 19, 21);  // the burst and half a second of emission
        ps.SceneObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        ps.SceneObject.SetActive(true);            // plays again on showing
        // No frame has run since showing, so this is the new burst alone.
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
    }
}
