using Zarnik.Platform.Data;

namespace Zarnik.Game;

/// <summary>A list of map marker states.</summary>
public sealed class MarkerInfoList : DataRecord
{
    public List<MarkerInfo> markerlist { get => GetRecords<MarkerInfo>(nameof(markerlist)); set => Set(nameof(markerlist), value); }
}
