using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Xunit;

namespace Desktop.Tests;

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
        // In view: 20 parts a frame; the rest only in turn, each figure once per round.
        Assert.Equal(20 * ObjectCuller.RemeasureFrames + 2 * 190, tested);

        figures[150].localPosition = new Vector3(0, 0, 30);
        items.Clear();
        culler.Collect(registry, View, prepare, items);
        Assert.Equal(22, items.Count);

        // A figure going (a kill) leaves the others' measurements standing: no frame tests everything again.
        GameObject.Destroy(figures[199].gameObject);
        host.Step();
        items.Clear();
        culler.Collect(registry, View, prepare, items);
        Assert.InRange(culler.LastRenderersTested, 22, 22 + 2 * (190 / ObjectCuller.RemeasureFrames + 2));
    }
}
