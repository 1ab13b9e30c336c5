/// <summary>The popup shown when a level has been loaded.</summary>
public sealed class TutorialData
{
    public string Header = "";
    public Sprite? Sprite;
    public string Description = "";

    /// <summary>Name of the tutorial file, for messages.</summary>
    public string Name = "TutorialData";
}
