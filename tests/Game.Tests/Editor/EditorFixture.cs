/*
 * Writes one level, the given text or a small default, to mine.json in a temporary folder that is
 * disposed with the fixture.
 */
using System;
using Game.Editor;

namespace Game.Tests.Editor;

/// <summary>A small level in a folder of its own, edited against the shipped themes and templates.</summary>
internal sealed class EditorFixture : IDisposable
{
    /// <summary>
    /// The blank line before the closing quotes gives the text its final newline.
    /// </summary>
    public const string Level = """
        {
          "theme": "candy",
          "spacing": 1,
          "playerUnitSpacing": 1.2,
          "moveSpeedY": 0.25,
          "targets": [
            "0:1 0:2 .",
            "1:1 0:2 0:2"
          ],
          "shooters": [
            "0:1 1:2/1",
            "0:2 ."
          ]
        }

        """;

    public TempDir Dir { get; } = new();
    public string File { get; }

    public EditorFixture(string? text = null)
    {
        // A raw string takes the line endings of its source file, so they are forced to \n.
        File = Dir.Write("mine.json", (text ?? Level).ReplaceLineEndings("\n"));
    }

    public LevelEditor Open() => LevelEditor.Open(RepoAssets.Directory, File);

    public string OnDisk => System.IO.File.ReadAllText(File);

    public void Dispose() => Dir.Dispose();
}
