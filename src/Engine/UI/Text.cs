namespace Engine;

/// <summary>A label; <see cref="fontSize"/> is in canvas units.</summary>
public sealed class Text : Behaviour
{
    public string text = "";
    public float fontSize = 48f;
    public Color color = Color.Black;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
    /// <summary>Whether presses stop here (off by default so labels never hide what is under them).</summary>
    public bool raycastTarget;
}
