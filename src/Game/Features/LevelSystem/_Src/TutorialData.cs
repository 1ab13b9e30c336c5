/// <summary>The popup shown when a level has been loaded.</summary>
public sealed class TutorialData
{
    public string Header = "";
    public Sprite? Sprite;
    /// <summary>The picture with the colour symbols drawn on its figures, shown instead while the "Symbols" switch is on.</summary>
    public Sprite? SymbolsSprite;
    public string Description = "";

    /// <summary>Name of the tutorial file, for messages.</summary>
    public string Name = "TutorialData";
}
