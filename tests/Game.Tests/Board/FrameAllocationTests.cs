using System;
using System.IO;
using Xunit;

namespace Game.Tests.Board;

/// <summary>A frame of play allocates nothing of its own: garbage made every frame is a collection pause later.</summary>
public class FrameAllocationTests
{
    [Theory]
    [InlineData(null)]
    // One level file played as a designer plays it: the file is looked at four times a second.
    [InlineData("level35.json")]
    public void Frames_of_a_level_on_the_move_allocate_nothing(string? designerFile)
    {
        var file = designerFile == null ? null : Path.Combine(RepoAssets.Directory, "levels", designerFile);
        using var rig = new SceneRig(singleLevel: file, seed: 3, services: TestServices.Inert(), captureLog: false);
        LevelManager.instance.LoadLevel();
        GameManager.ChangeGameState!(GameState.Gameplay);
        rig.Host.Run(2f);
        Assert.Equal(GameState.Gameplay, GameManager.GameState);

        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.Steps(120);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(GameState.Gameplay, GameManager.GameState);
        Assert.True(made == 0, $"120 frames allocated {made} bytes");
    }
}
