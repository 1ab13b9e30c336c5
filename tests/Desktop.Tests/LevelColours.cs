using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using Game.Assets;

namespace Desktop.Tests;

/// <summary>The target colours of a level, read with the game's own loader (no figure is built).</summary>
internal static class LevelColours
{
    private static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    private sealed class NoFigures : ITemplateFactory
    {
        public Template CreateShooter(ShooterTemplateData data) => new(data.Name, () => throw new InvalidOperationException());
        public Template CreateTarget(TargetTemplateData data) => new(data.Name, () => throw new InvalidOperationException());
    }

    /// <summary>The first shipped level's target colours.</summary>
    public static IEnumerable<Color32> FirstLevel() => GameAssets.Load(Assets, new NoFigures()).Levels[0].TargetCount.Keys;

    /// <summary>The target colours of the shipped level at this index of the list.</summary>
    public static IEnumerable<Color32> OfLevel(int index) => GameAssets.Load(Assets, new NoFigures()).Levels[index].TargetCount.Keys;

    /// <summary>A designer's level file's target colours.</summary>
    public static IEnumerable<Color32> OfFile(string file) =>
        GameAssets.Load(Assets, new NoFigures(), loadLevelList: false).LoadLevelFile(file, new NoFigures()).TargetCount.Keys;
}
