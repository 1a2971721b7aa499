namespace Lanternfish.Engine;

/// <summary>
/// Something loaded from assets/ by its run-time path (no extension), e.g. "Screen/Screen750" or "Data/RoomCameraPos".
/// Engine assets are descriptions: a backend turns a texture, font or clip into what its graphics or audio library needs.
/// </summary>
public abstract class Asset
{
    /// <summary>The run-time path, without extension.</summary>
    public string Path { get; init; } = "";
    /// <summary>The file it was read from, relative to the assets folder.</summary>
    public string File { get; init; } = "";
    /// <summary>
    /// A stand-in for a picture, sound or font whose file is missing or unreadable: the game goes on without it,
    /// and a backend draws or plays nothing for it (the load has said so once).
    /// </summary>
    public bool Missing { get; init; }
    public override string ToString() => $"{GetType().Name}({Path})";
}

/// <summary>A picture. Width and height are read from the file's header.</summary>
public sealed class Texture2D : Asset
{
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>Made at run time (a render target or a fetched picture) rather than loaded from a file.</summary>
    public bool Dynamic { get; init; }
}

/// <summary>A font face file (TTF/OTF).</summary>
public sealed class FontAsset : Asset
{
}

/// <summary>A sound or a piece of music (WAV or OGG).</summary>
public sealed class AudioClip : Asset
{
    public float Length { get; init; }
}

/// <summary>A text file (JSON, CSV, TSV...) read whole.</summary>
public sealed class TextAsset : Asset
{
    public string Text { get; init; } = "";
}
