using System.IO;
using System.Linq;

namespace Game.Assets;

public sealed partial class GameAssets
{
    /// <summary>The font the game's texts are drawn in.</summary>
    public const string FontFile = "fonts/DejaVuSans-Bold.ttf";

    private TextMetrics? _textMetrics;

    /// <summary>Widths of text in the game's font (an estimate when the font cannot be read).</summary>
    public TextMetrics TextMetrics => _textMetrics ??= TextMetrics.FromFile(Path.Combine(Directory, FontFile));

    /// <summary>
    /// One warning per tutorial whose card cannot show all of it, even with the picture and the type at their
    /// smallest: the end of its description would be cut off. A warning, not a problem: the level still plays.
    /// </summary>
    public List<string> TutorialWarnings()
    {
        var warnings = new List<string>();
        foreach (var (name, tutorial) in Tutorials.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            var card = TutorialCard.For(tutorial.Header, tutorial.Description, tutorial.Sprite, TextMetrics);
            if (card.Fits) continue;
            warnings.Add($"tutorials/{name}.json: description: too long for the tutorial card ({card.DescriptionLines} lines even at the smallest type); its end would be cut off, so shorten it");
        }
        return warnings;
    }
}
