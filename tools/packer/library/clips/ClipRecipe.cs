namespace Orvu.Packer;

/// <summary>What a "NAME.clip.json" source says: a short film drawn from the sub-app's own art, with its sound.</summary>
internal sealed class ClipRecipe
{
    public float seconds = 3;
    public Vector2 size = new(320, 180);
    public Color background = new(0, 0, 0);

    /// <summary>A sound file of the sources, cut or padded to the clip's length.</summary>
    public string sound = "";

    /// <summary>
    /// Without a sound file, soft chimes played one a beat from the clip's start: note names such as "C5", "F#4" or "Bb4",
    /// with "-" for a beat of rest, apart by spaces.
    /// </summary>
    public string tune = "";

    /// <summary>The seconds of one note of the tune.</summary>
    public float beat = 0.4f;

    /// <summary>Without a sound file or a tune, a plain tone of this pitch in hertz; 0 for silence.</summary>
    public float tone;

    /// <summary>
    /// Whether the drawings' alpha stands beside their colour, as grey on the right, for a player that packs alpha so: the film
    /// is then twice as wide as "size", and the background shows only under the drawings' soft edges.
    /// </summary>
    public bool packedAlpha;

    /// <summary>Drawn in this order, so the last stands in front.</summary>
    public ClipPicture[] pictures = [];
}

/// <summary>
/// One drawing of the sources that moves through a clip. Places are shares of the frame from its top left, so that a recipe
/// does not depend on the clip's size.
/// </summary>
internal sealed class ClipPicture
{
    public string art = "";

    /// <summary>Its height as a share of the frame's; its width follows from the drawing.</summary>
    public float height = 0.3f;

    /// <summary>Where its middle stands at the start.</summary>
    public Vector2 from = new(0.5f, 0.5f);

    /// <summary>Where its middle stands at the end, if it travels.</summary>
    public Vector2? to;

    /// <summary>Whole turns over the clip, clockwise; negative the other way.</summary>
    public float turns;

    /// <summary>How far it bobs up and down, as a share of the frame's height.</summary>
    public float bob;

    /// <summary>How often it bobs over the clip.</summary>
    public float bobs = 2;

    /// <summary>How much it grows, or shrinks when negative, over the clip: 0.5 ends half as large again.</summary>
    public float grow;

    /// <summary>The second at which it pops in; before that it is not drawn. At 0 it is there from the first frame.</summary>
    public float appear;
}
