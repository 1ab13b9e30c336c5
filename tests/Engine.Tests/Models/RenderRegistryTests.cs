/*
 * Checks that RenderRegistry lists renderers, particle systems, decals and lights for a world, and
 * drops the first three when their object is inactive or destroyed. One child carries all three
 * parts, so switching its parent shows that the state of the hierarchy counts, not just the
 * object's own.
 */
using System.Linq;
using Xunit;

namespace Engine.Tests.Models;

public class RenderRegistryTests
{
    [Fact]
    public void Renderers_particles_and_decals_are_listed_while_enabled_and_active()
    {
        using var host = new HeadlessHost();
        GameObject parent = null!, child = null!;
        MeshRenderer renderer = null!;
        ParticleSystem particles = null!;
        SymbolDecal decal = null!;
        host.Boot(w =>
        {
            parent = new GameObject("Figure", w);
            child = new GameObject("Body", w);
            child.transform.SetParent(parent.transform, false);
            renderer = child.AddComponent<MeshRenderer>();
            particles = child.AddComponent<ParticleSystem>();
            decal = child.AddComponent<SymbolDecal>();
            new GameObject("Sun", w).AddComponent<Light>();
        });
        var registry = RenderRegistry.Of(host.World);
        // Holds all three lists to one expectation, so a change to the parent must affect every
        // part together.
        void Listed(bool expected)
        {
            Assert.Equal(expected, registry.Renderers.Contains(renderer));
            Assert.Equal(expected, registry.Particles.Contains(particles));
            Assert.Equal(expected, registry.Decals.Contains(decal));
        }

        Listed(true);
        Assert.Single(registry.Lights);
        renderer.enabled = false;
        Assert.DoesNotContain(renderer, registry.Renderers);
        renderer.enabled = true;
        parent.SetActive(false);   // an inactive parent hides its children's parts
        Listed(false);
        parent.SetActive(true);
        Listed(true);
        // Read before the destruction, because removal must change the number; by how much is left
        // open.
        var version = registry.RendererVersion;
        GameObject.Destroy(parent);
        // The destruction is checked after a step has run.
        host.Step();
        Listed(false);
        Assert.NotEqual(version, registry.RendererVersion);
    }
}
