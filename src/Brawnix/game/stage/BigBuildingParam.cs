using System.Numerics;

namespace Brawnix.game.stage;

/// <summary>One landmark: shown from an increased height on, gliding into place from <see cref="startPos"/>.</summary>
public sealed class BigBuildingParam
{
    public float height;
    public string path = "";
    public bool bLoaded;
    public bool bLoading;
    public Vector3 startPos;
}
