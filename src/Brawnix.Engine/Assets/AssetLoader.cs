namespace Brawnix.Engine.Assets;

/// <summary>Turns the bytes of one content file into an asset; none when the file cannot be read as one.</summary>
public delegate object? AssetLoader(string assetName, byte[] bytes);
