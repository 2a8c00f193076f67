namespace Brawnix.Engine.Scene;

/// <summary>A loaded engine scene or object template: detached root objects that instantiation copies.</summary>
public sealed class SceneAsset
{
    public SceneAsset(string name, IReadOnlyList<GameObject> roots)
    {
        Name = name;
        Roots = roots;
    }

    public string Name { get; }

    public IReadOnlyList<GameObject> Roots { get; }
}
