using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Xunit;

namespace Desktop.Tests;

[Collection(InProcessWorld.Name)]
public class ObjectCullerTests
{
    // A camera at the origin looking down +z, as in the view-volume tests.
    private static readonly Frustum View = new(Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 2, 1f, 1f, 100f));

    [Fact]
    public void Figures_out_of_view_are_skipped_whole_and_one_coming_into_view_is_drawn_at_once()
    {
        using var host = new HeadlessHost();
        var figures = new List<Transform>();
        var mesh = MeshBuilder.Sphere(0.3f);
        host.Boot(w =>
        {
            var block = new GameObject("Block", w);
            // 10 figures in view, 190 behind the camera; each a root's child with two parts.
            for (var i = 0; i < 200; i++)
            {
                var figure = new GameObject("Target", w);
                figure.transform.SetParent(block.transform, false);
                figure.transform.localPosition = new Vector3(0, 0, i < 10 ? 10 + i : -10 - i);
                for (var k = 0; k < 2; k++)
                {
                    var part = new GameObject("Part", w);
                    part.transform.SetParent(figure.transform, false);
                    part.transform.localPosition = new Vector3(0, k * 0.4f, 0);
                    part.AddComponent<MeshRenderer>().mesh = mesh;
                }
                figures.Add(figure.transform);
            }
        });
        var culler = new ObjectCuller();
        var registry = RenderRegistry.Of(host.World);
        var items = new List<ObjectCuller.Item>();
        Func<Mesh, PreparedMesh> prepare = m => PreparedMesh.From(m);
        culler.Collect(registry, View, prepare, items);   // the first frame measures every figure
        Assert.Equal(20, items.Count);
        Assert.Equal(200, culler.GroupCount);

        var tested = 0;
        for (var frame = 0; frame < ObjectCuller.RemeasureFrames; frame++)
        {
            items.Clear();
            culler.Collect(registry, View, prepare, items);
            Assert.Equal(20, items.Count);
            tested += culler.LastRenderersTested;
        }
        // In view: 20 parts a frame; the figures beside them in their chunk in turn, each once per round; the
        // chunks wholly behind the camera not at all.
        var inFirstChunk = ObjectCuller.ChunkSize - 10;
        Assert.Equal(20 * ObjectCuller.RemeasureFrames + 2 * inFirstChunk, tested);
        Assert.Equal((200 + ObjectCuller.ChunkSize - 1) / ObjectCuller.ChunkSize - 1, culler.LastChunksSkipped);

        // Figures in chunks passed over: one stepping into view, and a part of another swinging into view on its
        // figure, are drawn in the next frame.
        figures[150].localPosition = new Vector3(0, 0, 30);
        figures[120].GetChild(1).localPosition = new Vector3(0, 0, 150f);
        items.Clear();
        culler.Collect(registry, View, prepare, items);
        Assert.Equal(23, items.Count);

        // A part grown out of view (its figure's sphere no longer holds it) reaches into view as it is drawn again.
        var grown = figures[100].GetChild(0);
        grown.localScale = new Vector3(400f);
        items.Clear();
        culler.Collect(registry, View, prepare, items);
        Assert.Contains(items, i => i.Renderer.transform == grown);

        // A figure going (a kill) leaves the others' measurements standing: no frame tests everything again (the
        // figures in view, and the others of the four chunks that now reach into view in turn).
        GameObject.Destroy(figures[199].gameObject);
        host.Step();
        items.Clear();
        culler.Collect(registry, View, prepare, items);
        Assert.InRange(culler.LastRenderersTested, 24, 26 + 2 * 4 * (ObjectCuller.ChunkSize / ObjectCuller.RemeasureFrames + 1));
    }

    [Fact]
    public void Groups_follow_joins_and_leaves_as_figures_end_up_and_static_parts_are_held_apart()
    {
        using var host = new HeadlessHost();
        var mesh = MeshBuilder.Sphere(0.3f);
        Transform block = null!;
        host.Boot(w => block = new GameObject("Block", w).transform);
        var world = host.World;
        var culler = new ObjectCuller();
        var registry = RenderRegistry.Of(world);
        var items = new List<ObjectCuller.Item>();
        Func<Mesh, PreparedMesh> prepare = m => PreparedMesh.From(m);
        int Collect()
        {
            items.Clear();
            culler.Collect(registry, View, prepare, items);
            return items.Count;
        }
        GameObject Part(Transform? parent, float z, bool isStatic = false)
        {
            // The renderer joins as it is added, before the part is placed under its figure (as an instance is built).
            var go = new GameObject("Part", world) { isStatic = isStatic };
            go.AddComponent<MeshRenderer>().mesh = mesh;
            if (parent != null) go.transform.SetParent(parent, false);
            go.transform.localPosition = new Vector3(0, 0, z);
            return go;
        }
        Transform Figure(float z)
        {
            var figure = new GameObject("Target", world).transform;
            figure.SetParent(block, false);
            figure.localPosition = new Vector3(0, 0, z);
            Part(figure, 0);
            Part(Part(figure, 0.4f).transform, 0.2f);
            return figure;
        }

        var a = Figure(10);
        var b = Figure(12);
        Assert.Equal(6, Collect());
        Assert.Equal(2, culler.GroupCount);

        // Joined and gone again before any frame drew it: never grouped, never drawn.
        var brief = Part(a, 1);
        GameObject.Destroy(brief);
        host.Step();
        Assert.Equal(6, Collect());
        Assert.Equal(2, culler.GroupCount);

        // Put away and taken out again before a frame drew it (a burst made and parked at a load), and one put
        // away twice between two joins: each drawn as it stands at the frame.
        var parked = Part(a, 1);
        parked.SetActive(false);
        parked.SetActive(true);
        var twice = Part(b, 1);
        twice.SetActive(false);
        twice.SetActive(true);
        twice.SetActive(false);
        Assert.Equal(7, Collect());
        twice.SetActive(true);
        Assert.Equal(8, Collect());
        Assert.Equal(2, culler.GroupCount);
        GameObject.Destroy(parked);
        GameObject.Destroy(twice);
        host.Step();
        Assert.Equal(6, Collect());

        // A static part goes to the static list, not to a group; leaving takes it off.
        var lane = Part(null, 20, isStatic: true);
        var version = culler.StaticVersion;
        Assert.Equal(6, Collect());
        Assert.Equal(new[] { lane.GetComponent<MeshRenderer>()! }, culler.Static);
        Assert.NotEqual(version, culler.StaticVersion);
        Assert.Equal(2, culler.GroupCount);
        GameObject.Destroy(lane);
        host.Step();
        Collect();
        Assert.Empty(culler.Static);

        // A part moved to the other figure is regrouped; a figure left without parts is dropped.
        var moved = a.GetChild(0);
        moved.SetParent(b, true);
        for (var i = 0; i <= ObjectCuller.RemeasureFrames; i++) Assert.Equal(6, Collect());
        GameObject.Destroy(a.gameObject);
        host.Step();
        Assert.Equal(4, Collect());
        Assert.Equal(1, culler.GroupCount);
    }
}
