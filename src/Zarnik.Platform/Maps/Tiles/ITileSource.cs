namespace Zarnik.Platform.Maps.Tiles;

/// <summary>A tile's content and the meshes made from it, ready to be placed.</summary>
public sealed record BuiltTile(TileContent Content, TileMeshes Meshes);

/// <summary>
/// Where the map's tiles come from: the offline world generated from the tile key, or real streets read
/// from vector tiles. <see cref="Build"/> is called off the main thread and must not touch scene objects.
/// </summary>
public interface ITileSource
{
    /// <summary>A short name for the log ("offline world", a file name).</summary>
    string Name { get; }

    /// <summary>The credit line the map must show for this source's data, or null when none is needed.</summary>
    string? Attribution { get; }

    /// <summary>
    /// The credit as far as it is known now, without waiting: a source still being opened gives the credit it
    /// will have once open (see <see cref="CreditSettled"/>).
    /// </summary>
    string? AttributionSoFar => Attribution;

    /// <summary>Whether <see cref="AttributionSoFar"/> is final; false while the source is still being opened.</summary>
    bool CreditSettled => true;

    /// <summary>The tile's content and meshes; null when this source has nothing for that tile.</summary>
    BuiltTile? Build(TileKey key);
}

/// <summary>The offline world: every tile generated from its key alone.</summary>
public sealed class GeneratedTileSource : ITileSource
{
    public GeneratedTileSource(TileGenerator? generator = null) => Generator = generator ?? new TileGenerator();

    public TileGenerator Generator { get; }
    public string Name => "offline world";
    public string? Attribution => null;

    public BuiltTile Build(TileKey key)
    {
        var content = Generator.Generate(key);
        return new BuiltTile(content, TileMeshBuilder.Build(content));
    }

    BuiltTile? ITileSource.Build(TileKey key) => Build(key);
}
