using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// How a surface is drawn: colour, texture with offset and scale (tiling), emission and flags. One material may
/// be shared by many renderers; every change increments <see cref="Version"/>. The keyword "_EMISSION" makes the
/// host add <see cref="EmissionColor"/> to the lit colour (glowing lamps, lit windows).
/// </summary>
public class Material
{
    /// <summary>The keyword that turns on <see cref="EmissionColor"/>.</summary>
    public const string EmissionKeyword = "_EMISSION";

    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private string name;
    private Color color = Color.White;
    private Texture? mainTexture;
    private Vector2 mainTextureOffset;
    private Vector2 mainTextureScale = Vector2.One;
    private Color emissionColor = Color.Black;
    private bool unlit;
    private bool transparent;
    private Vector2 windowGrid;
    private bool givesWayToLights;

    /// <summary>Creates a white, lit, opaque material.</summary>
    public Material(string name = "Material") => this.name = name;

    /// <summary>Creates a material of the given colour.</summary>
    public Material(string name, Color color) : this(name) => this.color = color;

    /// <summary>A copy with the same properties and keywords; the copy's version starts at 0 and changes to either
    /// side do not reach the other.</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        emissionColor = source.emissionColor;
        unlit = source.unlit;
        transparent = source.transparent;
        windowGrid = source.windowGrid;
        givesWayToLights = source.givesWayToLights;
        keywords.UnionWith(source.keywords);
    }

    /// <summary>Changes whenever any property or keyword changes.</summary>
    public int Version { get; private set; }

    /// <summary>Name for logs and the host's shader choice.</summary>
    public string Name { get => name; set => Set(ref name, value); }

    /// <summary>Base colour, multiplied with the texture; its alpha is used when <see cref="Transparent"/>.</summary>
    public Color Color { get => color; set => Set(ref color, value); }

    /// <summary>The main texture, or null for a plain colour.</summary>
    public Texture? MainTexture { get => mainTexture; set => Set(ref mainTexture, value); }

    /// <summary>Added to texture coordinates (in texture widths); changing it every frame scrolls the texture.</summary>
    public Vector2 MainTextureOffset { get => mainTextureOffset; set => Set(ref mainTextureOffset, value); }

    /// <summary>Multiplies texture coordinates: (4, 1) repeats the texture four times across.</summary>
    public Vector2 MainTextureScale { get => mainTextureScale; set => Set(ref mainTextureScale, value); }

    /// <summary>Glow added to the lit colour while the "_EMISSION" keyword is on.</summary>
    public Color EmissionColor { get => emissionColor; set => Set(ref emissionColor, value); }

    /// <summary>True draws the colour as it is, without lighting or fog.</summary>
    public bool Unlit { get => unlit; set => Set(ref unlit, value); }

    /// <summary>True blends with what is behind using the colour's alpha (drawn after opaque surfaces).</summary>
    public bool Transparent { get => transparent; set => Set(ref transparent, value); }

    /// <summary>
    /// Window panes in the main texture: the texture is a grid of this many windows across and down (zero: it has
    /// none), and its alpha marks their glass (below 1). While the material glows, each pane of a wall glows on its
    /// own, lit, dim or dark, warm or cool, instead of the whole surface taking <see cref="EmissionColor"/>:
    /// buildings at night. A negative or NaN part is stored as 0.
    /// </summary>
    public Vector2 WindowGrid
    {
        get => windowGrid;
        set => Set(ref windowGrid, new Vector2(Sane(value.X), Sane(value.Y)));
    }

    /// <summary>True for a light pool painted on the ground under a lamp that is also a point or spot light: near
    /// the camera, where the host draws those lights themselves, the painted pool fades out, so the lamp does not
    /// light the road twice; further off, where the host leaves its light out, the pool stands in for it.</summary>
    public bool GivesWayToLights
    {
        get => givesWayToLights;
        set => Set(ref givesWayToLights, value);
    }

    private static float Sane(float v) => float.IsNaN(v) || v < 0 ? 0 : v;

    /// <summary>True while "_EMISSION" is on and the emission colour is not black.</summary>
    public bool IsEmissive => keywords.Contains(EmissionKeyword) && (emissionColor.R > 0 || emissionColor.G > 0 || emissionColor.B > 0);

    /// <summary>The keywords that are on.</summary>
    public IReadOnlyCollection<string> Keywords => keywords;

    /// <summary>Turns a keyword on (no change if it already is).</summary>
    public void EnableKeyword(string keyword)
    {
        if (keywords.Add(keyword)) Version++;
    }

    /// <summary>Turns a keyword off (no change if it already is).</summary>
    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword)) Version++;
    }

    /// <summary>True while the keyword is on.</summary>
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>A copy of this material (see the copy constructor).</summary>
    public virtual Material Clone() => new(this);

    /// <summary>Bumps the version: for subclasses whose own properties change.</summary>
    protected void Changed() => Version++;

    /// <summary>Stores a property value and bumps the version if it differs.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }

    /// <inheritdoc/>
    public override string ToString() => $"Material {name}";
}
