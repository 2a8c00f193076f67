/*
 * Holds the shared colours as "#RRGGBB" strings, which Landmarks and Stage pass to their shape
 * calls. Those classes also write some colours as literals, so a change here does not reach every
 * part: the pyramid's ground repeats the Sand value by hand.
 */
namespace Brawnix.ArtKit;

/// <summary>The one palette of the game's 3D art (documented in docs/art-palette.md).</summary>
internal static class Pal
{
    // Sky and ground
    public const string Grass = "#5FD068";
    /// <summary>
    /// Same value as Leaf, but the two are independent: changing one leaves the other as it is.
    /// </summary>
    public const string GrassDark = "#3FAE4F";
    public const string Leaf = "#3FAE4F";
    public const string LeafDark = "#2E8B3E";
    public const string Road = "#8A93A6";
    public const string RoadDark = "#6F7789";
    public const string Lane = "#F2F2F2";
    public const string Water = "#4CC3FF";
    public const string WaterDeep = "#2A8FE0";
    public const string Sand = "#F6D58E";
    public const string Trunk = "#9C6B3F";
    public const string Rock = "#A7A9B8";
    public const string RockDark = "#7D7F93";
    public const string Snow = "#FFFFFF";

    // Buildings: pastel walls, roofs one step darker
    public static readonly string[] Walls = ["#FFB4A2", "#FFD6A5", "#FDFFB6", "#CAFFBF", "#9BF6FF", "#A0C4FF", "#BDB2FF"];
    /// <summary>
    /// Entry i is the darker partner of Walls entry i, as #E8836C is of #FFB4A2. Both arrays hold
    /// seven, so add, remove or reorder in both.
    /// </summary>
    public static readonly string[] Roofs = ["#E8836C", "#E8A86A", "#E3D96A", "#8FD98A", "#5FD3E0", "#6E96E8", "#8F7FE8"];
    public const string Window = "#BFE9FF";
    public const string WindowFrame = "#FFFFFF";
    public const string Door = "#B7794A";

    // People
    public const string SkinLight = "#FFD3B0";
    public const string SkinTan = "#F2B48A";
    public const string SkinDeep = "#C98C62";
    public const string Eye = "#2B2118";
    public const string Cheek = "#FF9AA8";
    public const string Mouth = "#8C2F39";
    /// <summary>
    /// Also used well beyond people, for the sky tower's ledges and the arena wall's top trim, so a
    /// tint here shows there too.
    /// </summary>
    public const string White = "#FFFFFF";

    // Accents shared by props and items
    public const string Red = "#FF4D4D";
    public const string Yellow = "#FFD23F";
    public const string Orange = "#FF8C2B";
    public const string Gold = "#FFB020";
    public const string Blue = "#3A86FF";
    public const string Navy = "#2B3A67";
    public const string Pink = "#FF5DA2";
    public const string Green = "#3DDC84";
    public const string Purple = "#9B5DE5";
    public const string Teal = "#2EC4B6";
    public const string Steel = "#C9D1DC";
    public const string Iron = "#3A3F4B";
    public const string Rubber = "#2F3640";
    public const string Wood = "#C98A4B";
    public const string WoodDark = "#8F5A2E";
}
