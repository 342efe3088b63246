using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>Marks a reward box of the map: a tap in reach plays a video for two balls.</summary>
public sealed class RewardBox : Component
{
}
