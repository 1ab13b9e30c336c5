namespace Game.Assets;

public sealed partial class GameAssets
{
    /// <summary>
    /// Checks a level's text as <see cref="LoadLevelFile"/> checks a file, without a file on disk: the level editor
    /// checks every edit this way. <paramref name="file"/> is the name problems are reported under.
    /// </summary>
    public LevelData LoadLevelText(string text, string file)
    {
        var problems = new ProblemList();
        var reader = new LevelReader(Directory, problems, _themeSources, Tutorials);
        var level = reader.Read(file, file, text);
        problems.ThrowIfAny();
        return level!;
    }
}
