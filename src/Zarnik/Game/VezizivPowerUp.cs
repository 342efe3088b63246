using Zarnik.Platform.Data;

namespace Zarnik.Game;

/// <summary>The costs of raising a dragon to the level in the item key.</summary>
public sealed class VezizivPowerUp : DataRecord
{
    public int catalyst_required { get => Get<int>(nameof(catalyst_required)); set => Set(nameof(catalyst_required), value); }
    public int beans_required { get => Get<int>(nameof(beans_required)); set => Set(nameof(beans_required), value); }
}
