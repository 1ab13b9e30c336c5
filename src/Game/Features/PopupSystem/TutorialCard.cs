/// <summary>
/// The tutorial card laid out from what it shows: the header, the picture at its own shape, the description as
/// many lines as it wraps to, and the "Got it!" button with clear space above it. The card grows to fit, up to
/// the tallest card the screen holds; past that the picture gives way first, then the description's type, so a
/// long text never runs under the button. Canvas units, centred on the card, y up.
/// </summary>
public static class TutorialCard
{
    public const float Width = 900f;
    public const float TextWidth = 800f;
    public const float HeaderSize = 80f;
    public const float DescriptionSize = 50f;
    /// <summary>The smallest type a description is shrunk to before it is cut.</summary>
    public const float SmallestDescriptionSize = 38f;
    public const float Padding = 64f;
    public const float GapBelowHeader = 40f;
    public const float GapBelowPicture = 48f;
    /// <summary>Clear space between the last line of text and the button.</summary>
    public const float GapAboveButton = 64f;
    public static readonly Vector2 ButtonSize = new(520f, 140f);
    public static readonly Vector2 LargestPicture = new(640f, 480f);
    public const float SmallestPictureHeight = 220f;
    /// <summary>The tallest card: the reference screen (1920) less the ad banner's height above and below.</summary>
    public const float TallestCard = 1640f;

    public readonly record struct Layout(
        float CardHeight,
        float HeaderY, float HeaderHeight,
        float PictureY, Vector2 PictureSize,
        float DescriptionY, float DescriptionHeight, float DescriptionSize,
        float ButtonY,
        int DescriptionLines,
        bool Fits);

    public static Layout For(string header, string description, Sprite? picture, TextMetrics metrics)
    {
        var headerHeight = Math.Max(HeaderSize * TextMetrics.LineSpacing, metrics.Block(header, HeaderSize, TextWidth).height);
        var pictureSize = PictureSize(picture, LargestPicture.Y);
        var size = DescriptionSize;
        var (_, textHeight, lines) = metrics.Block(description, size, TextWidth);

        float Total(Vector2 pic, float text) =>
            Padding + headerHeight + GapBelowHeader + (pic.Y > 0 ? pic.Y + GapBelowPicture : 0f) + text + GapAboveButton + ButtonSize.Y + Padding;

        // Too tall: the picture shrinks to its smallest, then the type, step by step, to its smallest.
        if (Total(pictureSize, textHeight) > TallestCard && pictureSize.Y > 0)
        {
            var room = TallestCard - (Total(pictureSize, textHeight) - pictureSize.Y);
            pictureSize = PictureSize(picture, Math.Clamp(room, SmallestPictureHeight, LargestPicture.Y));
        }
        while (Total(pictureSize, textHeight) > TallestCard && size > SmallestDescriptionSize)
        {
            size = Math.Max(SmallestDescriptionSize, size - 2f);
            (_, textHeight, lines) = metrics.Block(description, size, TextWidth);
        }
        var fits = Total(pictureSize, textHeight) <= TallestCard;
        // What still does not fit is cut at the card, never under the button.
        if (!fits) textHeight = TallestCard - (Total(pictureSize, textHeight) - textHeight);

        var card = Math.Min(TallestCard, Total(pictureSize, textHeight));
        var y = card * 0.5f - Padding;
        var headerY = y - headerHeight * 0.5f;
        y -= headerHeight + GapBelowHeader;
        var pictureY = y - pictureSize.Y * 0.5f;
        if (pictureSize.Y > 0) y -= pictureSize.Y + GapBelowPicture;
        var descriptionY = y - textHeight * 0.5f;
        y -= textHeight + GapAboveButton;
        var buttonY = y - ButtonSize.Y * 0.5f;
        return new Layout(card, headerY, headerHeight, pictureY, pictureSize, descriptionY, textHeight, size, buttonY, lines, fits);
    }

    /// <summary>The picture at its own shape, as large as fits the largest box and the given height.</summary>
    private static Vector2 PictureSize(Sprite? picture, float maxHeight)
    {
        if (picture == null || picture.width <= 0 || picture.height <= 0) return Vector2.Zero;
        var scale = Math.Min(LargestPicture.X / picture.width, maxHeight / picture.height);
        return new Vector2(picture.width * scale, picture.height * scale);
    }
}
