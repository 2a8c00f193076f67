/*
 * Describes one guide step as plain data, with nextId available to name another row by its text
 * id.
 */
namespace Brawnix.data;

/// <summary>A row of the guide_db table; a missing member keeps its column's default.</summary>
public sealed class guide_db : DbBase
{
    public string? id;
    public string? nextId;
    public bool bLastGuide;
    public int statisPoint;
    public bool bSave;
    public bool bForceGuide;
    public string? bindNodeName;
    public string[]? dragNodeName;
    public string[]? preEventId;
    public string[]? finishEventId;
    public int nodeExtArena;
    public string? tipContent;
    public int tipStyle;
    public int tipDelayTime;
    public int tipWidgetX;
    public int tipWidgetY;
    public int maskType;
    public string? soundId;
    public string? startGuideEvent;
    public string? completeGuideEvent;
    /// <summary>
    /// An int, unlike soundId; db.get_sound_db takes text, so a lookup there would need 3 passed as
    /// "3".
    /// </summary>
    public int maskSoundId;
    public bool bScene;
}
