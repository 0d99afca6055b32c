namespace Tavlo.Engine.Assets;

/// <summary>What a loader turns into an asset: the raw bytes of one entry and the archive it came from (for assets it refers to).</summary>
public readonly record struct AssetSource(AssetArchive Archive, string Name, byte[] Bytes);
