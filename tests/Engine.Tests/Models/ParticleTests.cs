/*
 * Tests the life of a ParticleSystem burst: Play leaves it pending, the next step emits the
 * particles, and later steps move, shrink and fade them until none remain. The tests also cover
 * where particles get their colour, both forms of Stop, and ageing by scaled time.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Models;

public class ParticleTests
{
    [Fact]
    public void Burst_flies_falls_fades_and_ends_and_takes_its_renderers_own_colour()
    {
        using var host = new HeadlessHost();
        ParticleSystem ps = null!;
        var shared = new Material("Blob");
        host.Boot(w =>
        {
            var go = new GameObject("Burst", w);
            go.transform.position = new Vector3(1, 2, 3);
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = shared;
            ps = go.AddComponent<ParticleSystem>();
            ps.renderer = r;
            ps.burstCount = 12;
            ps.lifetime = 0.5f;
            ps.startSize = 0.2f;
            ps.endSize = 0f;
        });
        // Reading material gives this renderer its own copy, so green goes to the burst and the
        // shared material stays white.
        ps.renderer!.material.color = new Color(0, 1, 0);
        Assert.False(ps.isPlaying);
        ps.Play();
        Assert.True(ps.isPlaying); // pending burst
        host.Step();
        Assert.Equal(12, ps.particleCount);
        Assert.Equal(Color.White, shared.color); // the shared material was not touched
        var early = ps.Particles[0];
        Assert.Equal(0f, early.color.r);
        Assert.Equal(1f, early.color.g);

        host.Steps(10);
        foreach (var p in ps.Particles)
        {
            Assert.True(p.size < 0.2f);
            Assert.True(p.color.a < 1f);
            Assert.NotEqual(new Vector3(1, 2, 3), p.position);
        }
        host.Run(0.5f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Stop_clears_at_once_or_lets_live_particles_finish_and_time_scale_applies()
    {
        using var host = new HeadlessHost();
        ParticleSystem ps = null!;
        host.Boot(w =>
        {
            ps = new GameObject("Confetti", w).AddComponent<ParticleSystem>();
            ps.space = ParticleSpace.Canvas;
            ps.palette = new[] { new Color(1, 0, 0), new Color(0, 0, 1) };
            ps.lifetime = 1f;
            // Without variation each particle lives exactly 1 s, so the 1.1 s run below is sure to
            // outlast them.
            ps.lifetimeVariation = 0;
        });
        ps.Play();
        host.Step();
        foreach (var p in ps.Particles)
        {
            Assert.Equal(0f, p.position.Z);
            Assert.True(p.startColor == ps.palette[0] || p.startColor == ps.palette[1]);
        }

        ps.Stop(clear: false);
        Assert.True(ps.isPlaying);
        Time.timeScale = 0f;
        // Twice the lifetime passes, but at time scale 0 the particles do not age.
        host.Run(2f);
        Assert.True(ps.isPlaying); // paused with the game
        Time.timeScale = 1f;
        host.Run(1.1f);
        Assert.False(ps.isPlaying);

        ps.Play();
        host.Step();
        // Stop clears by default, so the count is zero without another step.
        ps.Stop();
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }
}
