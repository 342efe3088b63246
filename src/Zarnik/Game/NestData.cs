using System.Numerics;
using Zarnik.Platform.Data;

namespace Zarnik.Game;

/// <summary>A nest at the home base; nest n holds the species with id n - 1.</summary>
public sealed class NestData : DataRecord
{
    public bool HaveDragon { get => Get<bool>(nameof(HaveDragon)); set => Set(nameof(HaveDragon), value); }
    public Vector3 Position { get => GetVector3(nameof(Position)); set => Set(nameof(Position), value); }
}
