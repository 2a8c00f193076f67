namespace Brawnix.Engine.Assets;

/// <summary>An image file of the content folder; the renderer decodes and uploads it on first use.</summary>
public sealed class TextureAsset
{
    public TextureAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    /// <summary>The encoded file (PNG, JPEG ...).</summary>
    public byte[] Bytes { get; }

    /// <summary>Backend data (the uploaded texture), set by the renderer.</summary>
    public object? BackendHandle { get; set; }
}
