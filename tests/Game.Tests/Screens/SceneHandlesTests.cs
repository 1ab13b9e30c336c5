using System.Linq;
using System.Reflection;
using Engine;
using Game.Scene;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>The parts of the scene reach each other's objects through typed handles, never through objects' names.</summary>
public class SceneHandlesTests
{
    /// <summary>Renames every object made so far, as a designer tidying names would.</summary>
    private sealed class RenameEverything : IScenePart
    {
        public void Create(SceneContext ctx)
        {
            var i = 0;
            foreach (var go in ctx.World.Objects) go.name = "Renamed" + i++;
        }

        public void Link(SceneContext ctx) { }
    }

    /// <summary>Takes one handle away after the parts have made their objects, as a part that no longer sets it would.</summary>
    private sealed class DropHandle(PropertyInfo handle) : IScenePart
    {
        public void Create(SceneContext ctx) => handle.SetValue(ctx, null);

        public void Link(SceneContext ctx) { }
    }

    /// <summary>Every handle a part must set: the context's settable references but what the builder gives and the optional ones.</summary>
    public static TheoryData<string> Handles()
    {
        var data = new TheoryData<string>();
        foreach (var p in typeof(SceneContext).GetProperties())
            if (p.SetMethod is { IsPublic: true } && p.Name is not (nameof(SceneContext.World) or nameof(SceneContext.Setup)
                    or nameof(SceneContext.CanvasRoot) or nameof(SceneContext.Bootstrap) or nameof(SceneContext.PlayControls)))
                data.Add(p.Name);
        return data;
    }

    [Fact]
    public void Renamed_objects_change_nothing_the_controls_are_wired_to()
    {
        var parts = GameScene.Parts().ToList();
        parts.Insert(parts.FindIndex(p => p is PlayControlsScenePart), new RenameEverything());
        using var rig = new SceneRig(parts: parts);
        var ctx = rig.Ctx;
        var controls = ctx.PlayControls!;

        // The hint's card in the top bar, not over the splash; the cards under the iris; the switch M turns.
        Assert.Same(ctx.Hud, controls.hint!.card!.transform.parent);
        Assert.Same(ctx.CoveredScreens.transform, controls.restartCard!.transform.parent);
        Assert.Same(ctx.CoveredScreens.transform, controls.keysCard!.transform.parent);
        Assert.Same(ctx.SoundSwitch, controls.soundSwitch);
        Assert.Equal(new[] { ctx.GotItButton, ctx.ContinueButton, ctx.RetryButton }, controls.screenButtons);
        Assert.Contains(ctx.SettingsCard.children, c => c.GetComponent<Button>() != null && c.GetComponentInChildren<Text>()?.text == "Keys");
    }

    [Theory]
    [MemberData(nameof(Handles))]
    public void A_handle_no_part_sets_fails_the_build_naming_it(string name)
    {
        var handle = typeof(SceneContext).GetProperty(name)!;
        // Taken away once every part has made its objects, before any links to them.
        var parts = GameScene.Parts().Append(new DropHandle(handle)).ToList();
        var e = Assert.Throws<SceneBuildException>(() => new SceneRig(parts: parts));
        Assert.Contains(name, e.Message);
    }
}
